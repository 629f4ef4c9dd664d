using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;

namespace Quartermile.Scenes;

/// <summary>Moves its object round a circle (the showcase's lamp).</summary>
public sealed class ShowcaseOrbit : Script
{
    /// <summary>Centre of the circle.</summary>
    public Vector3 centre;

    /// <summary>Radius, metres.</summary>
    public float radius = 2f;

    /// <summary>Degrees per second.</summary>
    public float speed = 40f;

    /// <summary>Lays a fading trail on the floor under the object, if set.</summary>
    public StripMesh? trail;

    /// <inheritdoc />
    protected override void Update()
    {
        float a = Time.time * speed * Mathf.Deg2Rad;
        transform.position = centre + new Vector3(MathF.Sin(a) * radius, 0.4f * MathF.Sin(a * 2f), MathF.Cos(a) * radius);
        if (trail is null) return;
        var ground = new Vector3(transform.position.X, 0f, transform.position.Z);
        var across = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
        trail.AddPoint(ground, Vector3.UnitY, across, 0.25f, 0.8f);
    }
}
