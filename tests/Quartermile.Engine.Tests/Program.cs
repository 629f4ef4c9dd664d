using Quartermile.Engine.Tests.Storage;

namespace Quartermile.Engine.Tests;

/// <summary>Entry point for the helper processes some tests start (the test runner does not use it).</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == PrefStoreWriter.Command) return PrefStoreWriter.Run(args[1]);
        Console.Error.WriteLine("this assembly holds tests; run it with dotnet test");
        return 2;
    }
}
