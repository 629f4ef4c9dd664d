using System.Text.Json;
using Quartermile.Engine.Core;

namespace Quartermile.Platform;

/// <summary>The outside pages the game opens, read from links.json in the data folder, else our defaults.</summary>
public sealed class StoreLinks
{
    /// <summary>The settings file name.</summary>
    public const string FileName = "links.json";

    /// <summary>The game's store page.</summary>
    public string GameStorePage { get; init; } = "https://quartermile.example.org/store";

    /// <summary>The publisher's store listing.</summary>
    public string PublisherListing { get; init; } = "https://quartermile.example.org/games";

    /// <summary>The privacy-policy page.</summary>
    public string PrivacyPolicy { get; init; } = "https://quartermile.example.org/privacy";

    /// <summary>The store page of the publisher's other game (older showroom).</summary>
    public string OtherGameStorePage { get; init; } = "https://quartermile.example.org/games/vantrel";

    /// <summary>The publisher listing the older showroom opens.</summary>
    public string OtherPublisherListing { get; init; } = "https://quartermile.example.org/games/all";

    /// <summary>Reads links.json from a folder; a missing file gives the defaults, a broken one logs and gives the defaults.</summary>
    public static StoreLinks Load(string? folder)
    {
        var defaults = new StoreLinks();
        if (string.IsNullOrEmpty(folder)) return defaults;
        string path = System.IO.Path.Combine(folder, FileName);
        if (!File.Exists(path)) return defaults;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            string Pick(string key, string fallback) =>
                root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String && IsWebAddress(v.GetString()) ? v.GetString()! : fallback;
            return new StoreLinks
            {
                GameStorePage = Pick("gameStorePage", defaults.GameStorePage),
                PublisherListing = Pick("publisherListing", defaults.PublisherListing),
                PrivacyPolicy = Pick("privacyPolicy", defaults.PrivacyPolicy),
                OtherGameStorePage = Pick("otherGameStorePage", defaults.OtherGameStorePage),
                OtherPublisherListing = Pick("otherPublisherListing", defaults.OtherPublisherListing),
            };
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Debug.LogWarning($"links: {path} could not be read ({e.Message}); using the built-in addresses");
            return defaults;
        }
    }

    private static bool IsWebAddress(string? s) =>
        Uri.TryCreate(s, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp);
}
