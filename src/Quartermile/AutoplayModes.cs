using Quartermile.Engine.Hosting;

namespace Quartermile;

/// <summary>The scripted players the command line can name.</summary>
internal static class AutoplayModes
{
    /// <summary>The player for a mode, or null when the mode is unknown in this build.</summary>
    public static IAutoplay? Create(string mode) => mode switch
    {
        _ => null,
    };
}
