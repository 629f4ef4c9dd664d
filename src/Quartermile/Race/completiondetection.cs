using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;
using Quartermile.Engine.UI;

namespace Quartermile.Race;

#pragma warning disable CS8981 // the scene binds the class by its lower-case name

/// <summary>
/// The opening of a race scene: three camera cuts and the 3-2-1 countdown label, hidden at 2.5 s; and
/// a trigger that slows the game to half speed for the player's car.
/// </summary>
public sealed class completiondetection : Script
{
    /// <summary>Countdown, seconds.</summary>
    public float timeleft = 5f;
    public Text? timer;
    /// <summary>Entries 0–2: the opening cameras; entry 3 is hidden with the label.</summary>
    public GameObject?[] cameras = [];

    private int _shown = int.MinValue;

    protected override void Start()
    {
        timeleft = 3f;
        Invoke(nameof(offtext), 2.5f);
        Invoke(nameof(cam1), 0.9f);
        Invoke(nameof(cam2), 1.5f);
        Invoke(nameof(cam3), 2.5f);
    }

    protected override void Update()
    {
        timeleft -= Time.deltaTime;
        // Halves go to the even neighbour: 2.5 shows 2, 1.5 shows 2, 0.5 shows 0.
        int whole = (int)Math.Round(timeleft, MidpointRounding.ToEven);
        if (whole == _shown || timer is null) return;
        _shown = whole;
        timer.SetNumber(whole);
    }

    public void cam1()
    {
        Show(0, false);
        Show(1, true);
        Show(2, false);
    }

    public void cam2()
    {
        Show(0, false);
        Show(1, false);
        Show(2, true);
    }

    public void cam3()
    {
        Show(0, false);
        Show(1, false);
        Show(2, false);
    }

    public void offtext()
    {
        if (timer is not null) timer.gameObject.SetActive(false);
        Show(3, false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag == "Player") Time.timeScale = 0.5f;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.tag == "Finish") Time.timeScale = 1f;
    }

    private void Show(int index, bool active)
    {
        if (index < cameras.Length && cameras[index] is { } c) c.SetActive(active);
        else if (index >= cameras.Length) Debug.LogError($"completiondetection: cameras has {cameras.Length} entries, entry {index} is missing");
    }
}
