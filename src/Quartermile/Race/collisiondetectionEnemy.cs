using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;

namespace Quartermile.Race;

#pragma warning disable CS8981 // the scene binds the class by its lower-case name

/// <summary>On every opponent car: reaching the "Finish" trigger reports the loss to the race controller.</summary>
public sealed class collisiondetectionEnemy : Script
{
    public startingscript? startscript;
    /// <summary>The object tagged "Finish".</summary>
    public GameObject? startwinPosition;

    protected override void Start()
    {
        startwinPosition = GameObject.FindWithTag("Finish");
        startscript = startwinPosition is not null ? startwinPosition.GetComponent<startingscript>() : null;
    }

    protected override void Update() => startwinPosition = GameObject.FindWithTag("Finish");

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag == "Finish") startscript?._gameOver();
    }
}
