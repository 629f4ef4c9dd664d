namespace Quartermile.Engine.Hosting;

/// <summary>What the command line asks of a host.</summary>
public sealed class HostOptions
{
    /// <summary>Persistent data folder (resolved).</summary>
    public required string DataFolder { get; init; }

    /// <summary>Build index to start at.</summary>
    public int Scene { get; init; }

    /// <summary>No window, silent audio, frames as fast as possible.</summary>
    public bool Headless { get; init; }

    /// <summary>Headless frame rate: frame delta = 1/Fps seconds.</summary>
    public int Fps { get; init; } = 60;

    /// <summary>Scripted player mode, or null.</summary>
    public string? Autoplay { get; init; }

    /// <summary>Seed of the uniform random source.</summary>
    public int? Seed { get; init; }

    /// <summary>Stop after this many seconds of unscaled frame time.</summary>
    public double? Seconds { get; init; }

    /// <summary>Stop after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Screenshots to save: unscaled time and file.</summary>
    public IReadOnlyList<(double Time, string File)> Screenshots { get; init; } = [];

    /// <summary>Where to write the JSON report at exit, or null.</summary>
    public string? ReportFile { get; init; }

    /// <summary>Time every hook and system stage and print the busiest at exit.</summary>
    public bool Profile { get; init; }

    /// <summary>Echo the developer log to standard error.</summary>
    public bool Verbose { get; init; }

    /// <summary>True once the frame or time limit is reached.</summary>
    public bool LimitReached(int frames, double unscaledSeconds) =>
        (Frames is { } f && frames >= f) || (Seconds is { } s && unscaledSeconds >= s - 1e-9);
}
