namespace Quartermile.Vehicle;

/// <summary>A pedal: rises while held, falls back when released, always within 0..1.</summary>
public sealed class Zeph_UIController : PedalButtonBase
{
    /// <inheritdoc />
    internal override void Step(float dt)
    {
        input += pressing ? dt * sensitivity : -dt * gravity;
        if (input < 0f) input = 0f;
        if (input > 1f) input = 1f;
    }
}
