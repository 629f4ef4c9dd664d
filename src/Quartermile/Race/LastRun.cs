using System.Text.Json;
using Quartermile.Engine.Core;
using Quartermile.Engine.Storage;

namespace Quartermile.Race;

/// <summary>
/// The player's last run as the results screen shows it: the timeslip, the shifts and a speed and
/// engine-speed trace. Kept in "lastrun.json" in the data folder, next to (never inside) the stored keys.
/// </summary>
public sealed class LastRun
{
    /// <summary>The file name in the data folder.</summary>
    public const string FileName = "lastrun.json";

    private const int FormatVersion = 1;

    /// <summary>Build index of the strip.</summary>
    public int Scene { get; init; }
    /// <summary>"won", "lost" or null while undecided.</summary>
    public string? Result { get; init; }
    /// <summary>Seconds from the green to leaving the line (NaN when the car never moved).</summary>
    public float ReactionTime { get; init; } = float.NaN;
    /// <summary>Elapsed times at the marks of <see cref="Timeslip.Marks"/>, NaN where not reached.</summary>
    public float[] SplitTimes { get; init; } = Nan(Timeslip.MarkCount);
    /// <summary>Speeds at the marks, km/h, NaN where not reached.</summary>
    public float[] SplitSpeeds { get; init; } = Nan(Timeslip.MarkCount);
    /// <summary>Average over the last 66 ft, km/h.</summary>
    public float TrapSpeedKmh { get; init; } = float.NaN;
    /// <summary>The shifts in order.</summary>
    public ShiftRecord[] Shifts { get; init; } = [];
    /// <summary>Sample times, seconds since the green.</summary>
    public float[] Times { get; init; } = [];
    /// <summary>Speeds, km/h.</summary>
    public float[] Speeds { get; init; } = [];
    /// <summary>Engine speeds, rpm.</summary>
    public float[] Rpms { get; init; } = [];
    /// <summary>Showroom index of the player's car, -1 when not known.</summary>
    public int Car { get; init; } = -1;
    /// <summary>The rival's reaction time, seconds (NaN when not known).</summary>
    public float RivalReactionTime { get; init; } = float.NaN;
    /// <summary>The rival's elapsed times at the marks, NaN where not reached.</summary>
    public float[] RivalSplitTimes { get; init; } = Nan(Timeslip.MarkCount);
    /// <summary>The rival's trap speed, km/h.</summary>
    public float RivalTrapSpeedKmh { get; init; } = float.NaN;
    /// <summary>How far apart the cars were when the race was decided, metres (NaN when not known).</summary>
    public float MarginMetres { get; init; } = float.NaN;

    /// <summary>Takes a copy of a race: the player's run, the rival's lane, the car and the gap between them when it was decided.</summary>
    public static LastRun From(RunRecorder run, RunRecorder rival, int scene, string? result, int car)
    {
        var own = From(run, scene, result);
        var rivalSplits = new float[Timeslip.MarkCount];
        for (int i = 0; i < Timeslip.MarkCount; i++) rivalSplits[i] = rival.SplitTime(i);
        return new LastRun
        {
            Scene = own.Scene, Result = own.Result, ReactionTime = own.ReactionTime, SplitTimes = own.SplitTimes, SplitSpeeds = own.SplitSpeeds,
            TrapSpeedKmh = own.TrapSpeedKmh, Shifts = own.Shifts, Times = own.Times, Speeds = own.Speeds, Rpms = own.Rpms,
            Car = car, RivalReactionTime = rival.ReactionTime, RivalSplitTimes = rivalSplits, RivalTrapSpeedKmh = rival.TrapSpeedKmh,
            MarginMetres = run.Started && rival.Started ? MathF.Abs(run.Distance - rival.Distance) : float.NaN,
        };
    }

    /// <summary>Takes a copy of what a recorder holds.</summary>
    public static LastRun From(RunRecorder run, int scene, string? result)
    {
        int n = run.SampleCount;
        var times = new float[n]; var speeds = new float[n]; var rpms = new float[n];
        for (int i = 0; i < n; i++) { times[i] = run.SampleTime(i); speeds[i] = run.SampleSpeed(i); rpms[i] = run.SampleRpm(i); }
        var shifts = new ShiftRecord[run.ShiftCount];
        for (int i = 0; i < shifts.Length; i++) shifts[i] = run.Shift(i);
        var splitTimes = new float[Timeslip.MarkCount]; var splitSpeeds = new float[Timeslip.MarkCount];
        for (int i = 0; i < Timeslip.MarkCount; i++) { splitTimes[i] = run.SplitTime(i); splitSpeeds[i] = run.SplitSpeed(i); }
        return new LastRun
        {
            Scene = scene, Result = result, ReactionTime = run.ReactionTime, SplitTimes = splitTimes, SplitSpeeds = splitSpeeds,
            TrapSpeedKmh = run.TrapSpeedKmh, Shifts = shifts, Times = times, Speeds = speeds, Rpms = rpms,
        };
    }

    /// <summary>Writes the record as JSON.</summary>
    public void WriteTo(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteNumber("version", FormatVersion);
        json.WriteNumber("scene", Scene);
        if (Result is null) json.WriteNull("result"); else json.WriteString("result", Result);
        Number(json, "reactionTime", ReactionTime);
        json.WriteStartObject("splits");
        for (int i = 0; i < Timeslip.MarkCount; i++) Number(json, Timeslip.Keys[i], SplitTimes[i]);
        json.WriteEndObject();
        json.WriteStartObject("splitSpeedsKmh");
        for (int i = 0; i < Timeslip.MarkCount; i++) Number(json, Timeslip.Keys[i], SplitSpeeds[i]);
        json.WriteEndObject();
        Number(json, "trapSpeedKmh", TrapSpeedKmh);
        json.WriteStartArray("shifts");
        foreach (var s in Shifts)
        {
            json.WriteStartObject();
            json.WriteNumber("time", Math.Round(s.Time, 3));
            json.WriteNumber("gear", s.Gear);
            json.WriteNumber("rpm", Math.Round(s.Rpm, 1));
            json.WriteString("judgement", JudgementName(s.Judgement));
            json.WriteEndObject();
        }
        json.WriteEndArray();
        Series(json, "times", Times, 3);
        Series(json, "speedsKmh", Speeds, 2);
        Series(json, "rpms", Rpms, 0);
        json.WriteNumber("car", Car);
        Number(json, "marginMetres", MarginMetres);
        json.WriteStartObject("rival");
        Number(json, "reactionTime", RivalReactionTime);
        json.WriteStartObject("splits");
        for (int i = 0; i < Timeslip.MarkCount; i++) Number(json, Timeslip.Keys[i], RivalSplitTimes[i]);
        json.WriteEndObject();
        Number(json, "trapSpeedKmh", RivalTrapSpeedKmh);
        json.WriteEndObject();
        json.WriteEndObject();
    }

    /// <summary>Saves into the data folder (replacing the file in one step); failures are logged.</summary>
    public void Save(string folder)
    {
        if (string.IsNullOrEmpty(folder)) return;
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            using var buffer = new MemoryStream();
            using (var json = new Utf8JsonWriter(buffer)) WriteTo(json);
            SafeFile.Replace(path, buffer.ToArray(), WritePoint.OtherFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"last run: could not write {path}: {e.Message}");
        }
    }

    /// <summary>Saves into the running engine's data folder.</summary>
    public void Save() => Save(Application.persistentDataPath);

    /// <summary>Reads the record from a data folder; null when there is none or it cannot be read (logged).</summary>
    public static LastRun? Load(string folder)
    {
        if (string.IsNullOrEmpty(folder)) return null;
        string path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            return Parse(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            Debug.LogWarning($"last run: {path} could not be read ({e.Message}); no timeslip to show");
            return null;
        }
    }

    /// <summary>Reads the record of the running engine's data folder.</summary>
    public static LastRun? Load() => Load(Application.persistentDataPath);

    private static LastRun Parse(JsonElement root)
    {
        if (root.GetProperty("version").GetInt32() != FormatVersion) throw new FormatException("unknown version");
        var splits = root.GetProperty("splits");
        var splitSpeeds = root.GetProperty("splitSpeedsKmh");
        var times = Nan(Timeslip.MarkCount); var speeds = Nan(Timeslip.MarkCount);
        for (int i = 0; i < Timeslip.MarkCount; i++)
        {
            times[i] = ReadNumber(splits, Timeslip.Keys[i]);
            speeds[i] = ReadNumber(splitSpeeds, Timeslip.Keys[i]);
        }
        var shifts = new List<ShiftRecord>();
        foreach (var s in root.GetProperty("shifts").EnumerateArray())
            shifts.Add(new ShiftRecord(s.GetProperty("time").GetSingle(), s.GetProperty("gear").GetInt32(), s.GetProperty("rpm").GetSingle(),
                ParseJudgement(s.GetProperty("judgement").GetString())));
        var t = ReadSeries(root, "times"); var v = ReadSeries(root, "speedsKmh"); var r = ReadSeries(root, "rpms");
        if (t.Length != v.Length || t.Length != r.Length) throw new FormatException("series of different lengths");
        // The rival's lane, the car and the margin came later: a record without them reads as unknown.
        var rivalSplits = Nan(Timeslip.MarkCount);
        float rivalReaction = float.NaN, rivalTrap = float.NaN;
        if (root.TryGetProperty("rival", out var rival) && rival.ValueKind == JsonValueKind.Object)
        {
            rivalReaction = ReadNumber(rival, "reactionTime");
            rivalTrap = ReadNumber(rival, "trapSpeedKmh");
            if (rival.TryGetProperty("splits", out var rs) && rs.ValueKind == JsonValueKind.Object)
                for (int i = 0; i < Timeslip.MarkCount; i++) rivalSplits[i] = ReadNumber(rs, Timeslip.Keys[i]);
        }
        int car = root.TryGetProperty("car", out var c) && c.ValueKind == JsonValueKind.Number && c.TryGetInt32(out int ci) ? ci : -1;
        return new LastRun
        {
            Scene = root.GetProperty("scene").GetInt32(),
            Result = root.GetProperty("result").ValueKind == JsonValueKind.String ? root.GetProperty("result").GetString() : null,
            ReactionTime = ReadNumber(root, "reactionTime"),
            SplitTimes = times, SplitSpeeds = speeds,
            TrapSpeedKmh = ReadNumber(root, "trapSpeedKmh"),
            Shifts = shifts.ToArray(), Times = t, Speeds = v, Rpms = r,
            Car = car, RivalReactionTime = rivalReaction, RivalSplitTimes = rivalSplits, RivalTrapSpeedKmh = rivalTrap,
            MarginMetres = ReadNumber(root, "marginMetres"),
        };
    }

    /// <summary>The report's name of a judgement.</summary>
    public static string JudgementName(ShiftJudgement j) => j switch
    {
        ShiftJudgement.Early => "early",
        ShiftJudgement.Perfect => "perfect",
        ShiftJudgement.Late => "late",
        _ => "none",
    };

    private static ShiftJudgement ParseJudgement(string? name) => name switch
    {
        "early" => ShiftJudgement.Early,
        "perfect" => ShiftJudgement.Perfect,
        "late" => ShiftJudgement.Late,
        _ => ShiftJudgement.None,
    };

    /// <summary>A number, or null for NaN (JSON has no NaN).</summary>
    public static void Number(Utf8JsonWriter json, string name, float value)
    {
        if (float.IsFinite(value)) json.WriteNumber(name, Math.Round(value, 3));
        else json.WriteNull(name);
    }

    private static float ReadNumber(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : float.NaN;

    private static void Series(Utf8JsonWriter json, string name, float[] values, int digits)
    {
        json.WriteStartArray(name);
        foreach (var v in values) json.WriteNumberValue(Math.Round(v, digits));
        json.WriteEndArray();
    }

    private static float[] ReadSeries(JsonElement root, string name)
    {
        var array = root.GetProperty(name);
        var values = new float[array.GetArrayLength()];
        int i = 0;
        foreach (var v in array.EnumerateArray()) values[i++] = v.GetSingle();
        return values;
    }

    private static float[] Nan(int n)
    {
        var a = new float[n];
        Array.Fill(a, float.NaN);
        return a;
    }
}
