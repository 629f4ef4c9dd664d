using System.Numerics;
using Quartermile.Engine.Core;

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

    /// <inheritdoc />
    protected override void Update()
    {
        float a = Time.time * speed * Mathf.Deg2Rad;
        transform.position = centre + new Vector3(MathF.Sin(a) * radius, 0.4f * MathF.Sin(a * 2f), MathF.Cos(a) * radius);
    }
}
