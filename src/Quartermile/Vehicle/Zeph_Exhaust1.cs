namespace Quartermile.Vehicle;

/// <summary>An exhaust of the opponent's car.</summary>
public sealed class Zeph_Exhaust1 : ExhaustBase
{
    /// <inheritdoc />
    protected override CarControllerBase? FindController() => GetComponentInParent<Zeph_CarControllerV4>();
}
