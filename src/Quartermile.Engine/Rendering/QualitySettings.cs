using Quartermile.Engine.Core;

namespace Quartermile.Engine.Rendering;

/// <summary>The numbered quality presets 0 (fastest) to 5 (finest) of the running engine.</summary>
public static class QualitySettings
{
    /// <summary>The presets, index = level.</summary>
    public static readonly QualityPreset[] Presets =
    [
        new("Fastest", 0.5f, 0, 64, 0, 1, 1),
        new("Fast", 0.67f, 0, 128, 0, 2, 1),
        new("Simple", 0.8f, 0, 256, 1, 2, 1),
        new("Good", 1f, 0, 512, 1, 4, 1),
        new("Beautiful", 1f, 0, 1024, 2, 4, 1),
        new("Fantastic", 1f, 1, 2048, 2, 4, 8),
    ];

    private static RenderSystem System => EngineRuntime.Require().GetSystem<RenderSystem>();

    /// <summary>The level names, index = level.</summary>
    public static string[] names
    {
        get
        {
            var n = new string[Presets.Length];
            for (int i = 0; i < n.Length; i++) n[i] = Presets[i].Name;
            return n;
        }
    }

    /// <summary>The level now in force.</summary>
    public static int GetQualityLevel() => System.QualityLevel;

    /// <summary>Switches level; out-of-range levels are clamped. Edge smoothing changes only when <paramref name="applyExpensiveChanges"/> is set.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true) => System.SetQualityLevel(index, applyExpensiveChanges);

    /// <summary>The current preset.</summary>
    public static QualityPreset current => System.Quality;

    /// <summary>Edge smoothing in force (0 off).</summary>
    public static int antiAliasing => System.AntiAliasing;
}
