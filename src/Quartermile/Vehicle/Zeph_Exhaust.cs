namespace Quartermile.Vehicle;

/// <summary>An exhaust of the player's car.</summary>
public sealed class Zeph_Exhaust : ExhaustBase
{
    /// <inheritdoc />
    protected override CarControllerBase? FindController() => GetComponentInParent<Zeph_CarControllerV3>();
}
