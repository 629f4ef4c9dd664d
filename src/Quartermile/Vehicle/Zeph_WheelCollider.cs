using Quartermile.Engine.Core;

namespace Quartermile.Vehicle;

/// <summary>A wheel of the player's car: it lays no skid marks and tracks no slip or tyre heat.</summary>
public sealed class Zeph_WheelCollider : WheelComponentBase
{
    /// <inheritdoc />
    protected override bool LaysSkidMarks => false;

    /// <inheritdoc />
    protected override void OnCreatingSkidmarks() => Debug.Log("No skidmarks object found. Creating new one...");
}
