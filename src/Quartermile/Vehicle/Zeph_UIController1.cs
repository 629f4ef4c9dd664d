namespace Quartermile.Vehicle;

/// <summary>The second button class: its value only grows with time, unbounded; nothing reads it.</summary>
public sealed class Zeph_UIController1 : PedalButtonBase
{
    /// <inheritdoc />
    internal override void Step(float dt) => input += dt * sensitivity;
}
