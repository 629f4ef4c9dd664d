using System.Numerics;
using Quartermile.Engine.Core;

namespace Quartermile.Garage;

/// <summary>
/// The showroom turntable: turns its deck and carries the car on show with it. A car placed above the deck (the
/// showroom puts each new car one unit above the last) settles onto the deck as if lowered by a lift.
/// </summary>
public sealed class Turntable : Script
{
    /// <summary>The showroom whose car is carried, or null for a display without one.</summary>
    public MainCar? showroom;
    /// <summary>A car carried when there is no showroom (the title screen's display car).</summary>
    public GameObject? car;
    /// <summary>The turning deck.</summary>
    public Transform? deck;
    /// <summary>Height of the deck's top surface.</summary>
    public float deckTop = 0.12f;
    /// <summary>Turning speed, degrees per second.</summary>
    public float degreesPerSecond = 9f;
    /// <summary>How fast a car settles, per second (exponential).</summary>
    public float settleRate = 5f;

    /// <summary>Where the deck starts, degrees about the vertical (0: the car's nose towards the back wall).</summary>
    public float startAngle;

    private float _angle;

    /// <inheritdoc />
    protected override void Awake() => _angle = startAngle;

    /// <inheritdoc />
    protected override void Update()
    {
        _angle = (_angle + degreesPerSecond * Time.deltaTime) % 360f;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * Mathf.Deg2Rad);
        if (deck is not null) deck.rotation = turn;
        var shown = showroom is not null ? showroom.CarOnShow : car;
        if (shown is null) return;
        var t = shown.transform;
        var p = t.position;
        float k = 1f - MathF.Exp(-settleRate * Time.deltaTime);
        t.position = new Vector3(p.X, p.Y + (deckTop - p.Y) * k, p.Z);
        t.rotation = turn;
    }
}
