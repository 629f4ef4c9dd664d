namespace Quartermile.Engine.Core;

/// <summary>How an engine instance is set up.</summary>
public sealed class EngineOptions
{
    /// <summary>The persistent data folder; null keeps prefs and the log in memory (tests).</summary>
    public string? DataFolder { get; init; }

    /// <summary>The product's name, for the window title and the developer's messages (the host passes it in).</summary>
    public string ProductName { get; init; } = "game";

    /// <summary>Seed of the uniform random source.</summary>
    public int Seed { get; init; } = Environment.TickCount;

    /// <summary>No window, silent audio.</summary>
    public bool Headless { get; init; } = true;

    /// <summary>Echo the developer log to standard error.</summary>
    public bool Verbose { get; init; }

    /// <summary>Run scene preparation on a worker thread (window host); headless runs keep it on the frame loop for repeatability.</summary>
    public bool BackgroundLoading { get; init; }

    /// <summary>Run one compacting garbage collection at each scene switch (the game's hosts; tests leave it off for speed).</summary>
    public bool CollectAtSceneSwitch { get; init; }

    /// <summary>What stamps the developer log's lines and the game's other records; null: the local time.</summary>
    public Func<DateTime>? LogClock { get; init; }

    /// <summary>Initial screen size in pixels.</summary>
    public int ScreenWidth { get; init; } = 1280;

    /// <summary>Initial screen size in pixels.</summary>
    public int ScreenHeight { get; init; } = 720;
}
