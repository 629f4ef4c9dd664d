using System.Diagnostics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Storage;

namespace Quartermile.Engine.Tests.Storage;

/// <summary>A child process that writes the store in a loop and kills itself between writing and replacing the store.</summary>
internal static class PrefStoreWriter
{
    public const string Command = "prefs-writer";

    /// <summary>Writes stores 1, 2, ... and dies (no clean-up, no flush) with store <paramref name="killAt"/> written but not yet in place.</summary>
    public static int Run(string folder, int killAt)
    {
        using var runtime = new EngineRuntime(new EngineOptions { DataFolder = folder });
        runtime.Scenes.Register(0, "w", () => { });
        runtime.LoadScene(0);
        int i = 0;
        runtime.Prefs.BeforeReplace = _ =>
        {
            if (i == killAt) Process.GetCurrentProcess().Kill();
        };
        for (i = 1; ; i++)
        {
            PrefStore.SetInt("counter", i);
            PrefStore.SetString("mirror", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            PrefStore.SetString("padding", new string('x', 2000 + i % 3000));
            runtime.RunFrame(0.016f);
        }
    }
}
