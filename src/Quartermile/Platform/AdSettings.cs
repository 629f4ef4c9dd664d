using System.Text.Json;
using Quartermile.Engine.Core;
using Quartermile.Engine.Storage;

namespace Quartermile.Platform;

/// <summary>The player's advertising setting: ads.json in the data folder, { "display": false } turns every card and banner off.</summary>
public static class AdSettings
{
    /// <summary>The settings file name.</summary>
    public const string FileName = "ads.json";

    /// <summary>Writes the setting (replacing the file through a temporary one); false when the folder cannot be written.</summary>
    public static bool Save(string? folder, bool display)
    {
        if (string.IsNullOrEmpty(folder)) return false;
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            SafeFile.Replace(path, display ? "{ \"display\": true }\n"u8 : "{ \"display\": false }\n"u8, WritePoint.OtherFile);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"ads: {path} could not be written ({e.Message}); the setting lasts until the game closes");
            return false;
        }
    }

    /// <summary>Whether cards and banners are drawn; true unless the file says otherwise.</summary>
    public static bool DisplayEnabled(string? folder)
    {
        if (string.IsNullOrEmpty(folder)) return true;
        string path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return true;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            return !(doc.RootElement.ValueKind == JsonValueKind.Object
                     && doc.RootElement.TryGetProperty("display", out var d)
                     && d.ValueKind == JsonValueKind.False);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"ads: {path} could not be read ({e.Message}); showing house cards");
            return true;
        }
    }
}
