using Quartermile.Engine.Core;
using Quartermile.Engine.Storage;

namespace Quartermile.Engine.Tests.Storage;

/// <summary>A child process that writes the store in a tight loop until it is killed.</summary>
internal static class PrefStoreWriter
{
    public const string Command = "prefs-writer";

    public static int Run(string folder)
    {
        using var runtime = new EngineRuntime(new EngineOptions { DataFolder = folder });
        runtime.Scenes.Register(0, "w", () => { });
        runtime.LoadScene(0);
        bool announced = false;
        for (int i = 1; ; i++)
        {
            PrefStore.SetInt("counter", i);
            PrefStore.SetString("mirror", i.ToString());
            PrefStore.SetString("padding", new string('x', 2000 + i % 3000));
            runtime.RunFrame(0.016f);
            if (!announced)
            {
                Console.WriteLine("writing");
                Console.Out.Flush();
                announced = true;
            }
        }
    }
}
