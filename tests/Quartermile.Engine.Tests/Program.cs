using Quartermile.Engine.Tests.Storage;

namespace Quartermile.Engine.Tests;

/// <summary>Entry point for the helper processes some tests start (the test runner does not use it).</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length == 3 && args[0] == PrefStoreWriter.Command && int.TryParse(args[2], out int killAt))
            return PrefStoreWriter.Run(args[1], killAt);
        Console.Error.WriteLine("this assembly holds tests; run it with dotnet test");
        return 2;
    }
}
