using Quartermile.Engine.Core;

namespace Quartermile.Vehicle;

/// <summary>A wheel of the opponent's car: it lays skid marks and checks the drive type in the Drift preset.</summary>
public sealed class Zeph_WheelCollider1 : WheelComponentBase
{
    /// <inheritdoc />
    protected override bool LaysSkidMarks => true;

    /// <inheritdoc />
    protected override void CheckDriftWheelType()
    {
        var car = carController;
        if (car is null || car._wheelTypeChoise != CarControllerBase.WheelType.FWD) return;
        Debug.LogError("Current behavior mode is ''Drift'', but your vehicle named " + car.name
            + " was FWD. You have to use RWD, AWD, or BIASED to rear wheels. Setting it to *RWD* now. ");
        car._wheelTypeChoise = CarControllerBase.WheelType.RWD;
    }
}
