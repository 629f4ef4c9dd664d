using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;
using Quartermile.Engine.Rendering;

namespace Quartermile.Race;

#pragma warning disable CS8981 // the scene binds the class by its lower-case name

/// <summary>
/// On the player's car: the "FinishLine" trigger slows the game to 0.4 and turns the finish camera on;
/// the "Finish" trigger reports the win to the race controller and restores normal speed.
/// </summary>
public sealed class collisiondetectionPlayer : Script
{
    /// <summary>Game speed between the "FinishLine" trigger and the finish.</summary>
    public const float FinishLineTimeScale = 0.4f;

    public startingscript? startscript;
    /// <summary>The object tagged "Finish".</summary>
    public GameObject? startwinPosition;
    /// <summary>The object tagged "newcam", carrying the finish camera.</summary>
    public GameObject? camera;

    protected override void Start()
    {
        Time.timeScale = 1f;
        FindTargets();
        startscript = startwinPosition is not null ? startwinPosition.GetComponent<startingscript>() : null;
        var cam = FinishCamera();
        if (cam is not null) cam.enabled = false;
    }

    protected override void Update() => FindTargets();

    protected override void OnTriggerEnter(Collider other)
    {
        string tag = other.gameObject.tag;
        if (tag == "Finish")
        {
            startscript?._gameComplete();
            Time.timeScale = 1f;
        }
        if (tag == "FinishLine")
        {
            Time.timeScale = FinishLineTimeScale;
            var cam = FinishCamera();
            if (cam is not null) cam.enabled = true;
        }
    }

    private void FindTargets()
    {
        startwinPosition = GameObject.FindWithTag("Finish");
        camera = GameObject.FindWithTag("newcam");
    }

    private Camera? FinishCamera() => camera is not null ? camera.GetComponent<Camera>() : null;
}
