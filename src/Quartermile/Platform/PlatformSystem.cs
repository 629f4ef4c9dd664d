using Quartermile.Engine.Core;

namespace Quartermile.Platform;

/// <summary>The outside services of one running game: advertising, analytics, sharing and the store pages.</summary>
/// <remarks>Made with the desktop implementations on first use; a test attaches its own with AddSystem first.</remarks>
public sealed class PlatformSystem : EngineSystem
{
    /// <summary>The advertising service.</summary>
    public IAdvertisingService Advertising { get; private set; } = null!;

    /// <summary>The analytics service.</summary>
    public IAnalyticsService Analytics { get; private set; } = null!;

    /// <summary>The share operation.</summary>
    public IShareService Share { get; private set; } = null!;

    /// <summary>The outside pages.</summary>
    public StoreLinks Links { get; private set; } = null!;

    /// <summary>Empty: services are made when the system is attached.</summary>
    public PlatformSystem() { }

    /// <summary>Explicit services (tests).</summary>
    public PlatformSystem(IAdvertisingService advertising, IAnalyticsService analytics, IShareService share, StoreLinks links)
    {
        Advertising = advertising;
        Analytics = analytics;
        Share = share;
        Links = links;
    }

    /// <summary>The running game's platform services.</summary>
    public static PlatformSystem Current => EngineRuntime.Current?.GetSystem<PlatformSystem>()
        ?? throw new InvalidOperationException("no engine is running on this thread");

    /// <inheritdoc />
    protected override void Attached()
    {
        string? folder = Runtime.Options.DataFolder;
        Links ??= StoreLinks.Load(folder);
        Analytics ??= new JsonLinesAnalytics(folder is null ? null : Path.Combine(folder, JsonLinesAnalytics.FileName));
        Share ??= new ClipboardShare();
        Advertising ??= new HouseAdvertising(AdSettings.DisplayEnabled(folder));
    }
}
