using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;
using Quartermile.Engine.Rendering;

namespace Quartermile.Race;

#pragma warning disable CS8981 // the scene binds the class by its lower-case name

/// <summary>
/// On the player's car in the tutorial: the "Finish" trigger completes the tutorial and holds the car; the
/// "FinishLine" trigger slows the game to 0.5 and turns the finish camera on.
/// </summary>
public sealed class collisiondetectionTutorial : Script
{
    /// <summary>Game speed between the "FinishLine" trigger and the finish.</summary>
    public const float FinishLineTimeScale = 0.5f;

    /// <summary>The object tagged "Finish".</summary>
    public GameObject? startwinPosition;
    /// <summary>The object tagged "newcam", carrying the finish camera.</summary>
    public GameObject? camera;
    /// <summary>The player's car.</summary>
    public GameObject? player;
    /// <summary>Shown when the tutorial is complete.</summary>
    public GameObject? tutComplete;
    /// <summary>The touch controls panel.</summary>
    public GameObject? control;

    /// <inheritdoc />
    protected override void Start()
    {
        Time.timeScale = 1f;
        FindTargets();
    }

    /// <inheritdoc />
    protected override void Update() => FindTargets();

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        string tag = other.gameObject.tag;
        if (tag == "Finish")
        {
            tutComplete?.SetActive(true);
            control?.SetActive(false);
            if (player is not null && player.GetComponent<Rigidbody>() is { } body) body.constraints = RigidbodyConstraints.FreezeAll;
            Time.timeScale = 1f;
        }
        if (tag == "FinishLine")
        {
            Time.timeScale = FinishLineTimeScale;
            if (camera is not null && camera.GetComponent<Camera>() is { } cam) cam.enabled = true;
        }
    }

    /// <summary>Back to the garage.</summary>
    public void MainMenu() => SceneManager.LoadScene(1);

    private void FindTargets()
    {
        startwinPosition = GameObject.FindWithTag("Finish");
        camera = GameObject.FindWithTag("newcam");
    }
}
