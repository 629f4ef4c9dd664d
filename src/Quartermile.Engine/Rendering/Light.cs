using Quartermile.Engine.Core;

namespace Quartermile.Engine.Rendering;

/// <summary>A light: the first enabled directional light and the four point lights nearest the camera light the scene.</summary>
public sealed class Light : Behaviour
{
    /// <summary>Directional or point.</summary>
    public LightType type = LightType.Directional;

    /// <summary>Light colour.</summary>
    public Color color = Color.white;

    /// <summary>Brightness multiplier.</summary>
    public float intensity = 1f;

    /// <summary>Reach of a point light in metres.</summary>
    public float range = 10f;

    /// <summary>Whether a directional light casts the ground shadows (when the quality level draws them).</summary>
    public bool castsShadows = true;

    /// <inheritdoc />
    protected internal override void OnActivated() => Runtime.GetSystem<RenderSystem>().Lights.Add(this);

    /// <inheritdoc />
    protected internal override void OnDeactivated() => Runtime.GetSystem<RenderSystem>().Lights.Remove(this);
}
