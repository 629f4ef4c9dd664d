using Quartermile.Engine.Core;
using Quartermile.Vehicle;

namespace Quartermile.Race;

/// <summary>Hides its object whenever the car changes gear (the tutorial's shift hint is stale once the shift is done).</summary>
public sealed class HideOnGearChange : Script
{
    /// <summary>The car whose gear is watched.</summary>
    public Zeph_CarControllerV3? car;

    private int _gear = -1;

    /// <inheritdoc />
    protected override void OnEnable() => _gear = car?.currentGear ?? -1;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (car is null || car.currentGear == _gear) return;
        _gear = car.currentGear;
        gameObject.SetActive(false);
    }
}
