using System.Globalization;
using System.Text.Json;
using Quartermile.Engine.Core;
using Quartermile.Engine.Storage;

namespace Quartermile.Race;

/// <summary>
/// The player's best quarter-mile elapsed time for each car on each strip, kept in "bests.json" in the data folder
/// (next to, never inside, the stored keys): { "car:scene": seconds, ... }.
/// </summary>
public static class RaceBests
{
    /// <summary>The file name in the data folder.</summary>
    public const string FileName = "bests.json";

    /// <summary>The best time of a car on a strip, NaN when it has none.</summary>
    public static float Best(string? folder, int car, int scene) =>
        Read(folder).TryGetValue(Key(car, scene), out float best) ? best : float.NaN;

    /// <summary>
    /// Offers a finished run's elapsed time; stores it when it beats the best (or is the first). Returns the best before
    /// the offer (NaN when there was none). A time that is not a positive finite number changes nothing.
    /// </summary>
    public static float Offer(string? folder, int car, int scene, float elapsed)
    {
        var all = Read(folder);
        float before = all.TryGetValue(Key(car, scene), out float b) ? b : float.NaN;
        if (string.IsNullOrEmpty(folder) || car < 0 || !float.IsFinite(elapsed) || elapsed <= 0f) return before;
        if (!float.IsNaN(before) && before <= elapsed) return before;
        all[Key(car, scene)] = elapsed;
        Write(folder, all);
        return before;
    }

    private static string Key(int car, int scene) => car.ToString(CultureInfo.InvariantCulture) + ":" + scene.ToString(CultureInfo.InvariantCulture);

    private static Dictionary<string, float> Read(string? folder)
    {
        var all = new Dictionary<string, float>();
        if (string.IsNullOrEmpty(folder)) return all;
        string path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return all;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float v) && float.IsFinite(v) && v > 0f) all[p.Name] = v;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or FormatException)
        {
            Debug.LogWarning($"bests: {path} could not be read ({e.Message}); starting a new list");
        }
        return all;
    }

    private static void Write(string folder, Dictionary<string, float> all)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            using var buffer = new MemoryStream();
            using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                json.WriteStartObject();
                foreach (var (key, value) in all) json.WriteNumber(key, Math.Round(value, 3));
                json.WriteEndObject();
            }
            SafeFile.Replace(path, buffer.ToArray(), WritePoint.OtherFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"bests: could not write {path}: {e.Message}");
        }
    }
}
