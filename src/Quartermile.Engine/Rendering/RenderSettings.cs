using Quartermile.Engine.Core;

namespace Quartermile.Engine.Rendering;

/// <summary>Scene-wide lighting and fog of the running engine.</summary>
public static class RenderSettings
{
    private static RenderSystem System => EngineRuntime.Require().GetSystem<RenderSystem>();

    /// <summary>Ambient (sky) light that fills the sides the lights miss.</summary>
    public static Color ambientLight { get => System.AmbientLight; set => System.AmbientLight = value; }

    /// <summary>Distance fog on or off.</summary>
    public static bool fog { get => System.Fog; set => System.Fog = value; }

    /// <summary>Fog colour.</summary>
    public static Color fogColor { get => System.FogColor; set => System.FogColor = value; }

    /// <summary>Distance where fog begins, metres.</summary>
    public static float fogStartDistance { get => System.FogStart; set => System.FogStart = value; }

    /// <summary>Distance where fog is complete, metres.</summary>
    public static float fogEndDistance { get => System.FogEnd; set => System.FogEnd = value; }
}
