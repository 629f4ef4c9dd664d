using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;
using Quartermile.Engine.UI;

namespace Quartermile.Race;

#pragma warning disable CS8981 // the scene binds the class by its lower-case name

/// <summary>
/// The opening of a race scene: three camera cuts and the countdown label "3", "2", "1", "GO" in step with
/// the start tower's lamps (the "GO" comes with the release and stays up a moment); and a trigger that
/// slows the game to half speed for the player's car. Counted in game time, so a pause holds it.
/// </summary>
public sealed class completiondetection : Script
{
    /// <summary>Countdown, seconds to the release.</summary>
    public float timeleft = 5f;
    public Text? timer;
    /// <summary>Entries 0–2: the opening cameras; entry 3 is hidden with the label.</summary>
    public GameObject?[] cameras = [];

    private string? _shown = "";

    protected override void Start()
    {
        timeleft = StartLights.ReleaseAt;
        Invoke(nameof(offtext), StartLights.ReleaseAt + StartLights.GoShownFor);
        Invoke(nameof(cam1), 0.9f);
        Invoke(nameof(cam2), 1.5f);
        Invoke(nameof(cam3), 2.5f);
        ShowLabel(StartLights.Label(0f));
    }

    protected override void Update()
    {
        timeleft -= Time.deltaTime;
        ShowLabel(StartLights.Label(StartLights.ReleaseAt - timeleft));
    }

    private void ShowLabel(string? text)
    {
        if (ReferenceEquals(text, _shown) || timer is null) return;
        _shown = text;
        // The backdrop (entry 3) shows only behind a number or GO, never as an empty panel.
        if (cameras.Length > 3 && cameras[3] is { } backdrop && timer.gameObject.activeSelf) backdrop.SetActive(text is not null);
        if (text is null)
        {
            timer.enabled = false;
            return;
        }
        timer.enabled = true;
        timer.text = text;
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
