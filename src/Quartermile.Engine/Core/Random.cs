namespace Quartermile.Engine.Core;

/// <summary>The running engine's uniform random source, as scripts call it.</summary>
public static class Random
{
    private static RandomSource Source => EngineRuntime.Require().Random;

    /// <summary>Restarts the sequence from a seed.</summary>
    public static void InitState(int seed) => Source.Reset(seed);

    /// <summary>Integer from min (inclusive) to max (exclusive).</summary>
    public static int Range(int min, int max) => Source.Range(min, max);

    /// <summary>Float from min to max, both ends included.</summary>
    public static float Range(float min, float max) => Source.Range(min, max);

    /// <summary>Float in 0..1, both ends included.</summary>
    public static float value => Source.Value();
}
