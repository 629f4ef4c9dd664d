using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;

namespace Quartermile.Race;

/// <summary>On the opponent's car: reaching the finish trigger tells the race controller the player has lost.</summary>
public sealed class collisiondetectionEnemy : Script
{
    /// <summary>The race controller on the object tagged "Finish".</summary>
    public IRaceOutcome? startscript;
    /// <summary>The object tagged "Finish".</summary>
    public GameObject? startwinPosition;

    /// <inheritdoc />
    protected override void Start()
    {
        startwinPosition = GameObject.FindWithTag("Finish");
        startscript = startwinPosition?.GetComponent<IRaceOutcome>();
    }

    /// <inheritdoc />
    protected override void Update() => startwinPosition = GameObject.FindWithTag("Finish");

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.gameObject.CompareTag("Finish")) return;
        startscript?._gameOver();
    }
}
