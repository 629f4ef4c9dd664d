using Quartermile.Engine.Core;
using Quartermile.Engine.Storage;

namespace Quartermile.Race.Replay;

/// <summary>
/// The last and the best run of each car on each strip, as replay files in the "runs" folder of the data
/// folder. Names are made from numbers only; files are replaced in one step.
/// </summary>
public static class RunStore
{
    /// <summary>The folder under the data folder.</summary>
    public const string FolderName = "runs";

    /// <summary>The path of a car's last or best run on a strip.</summary>
    public static string PathOf(string dataFolder, int strip, int car, bool best) =>
        Path.Combine(dataFolder, FolderName, $"strip{strip}-car{car}-{(best ? "best" : "last")}.qmr");

    /// <summary>Keeps a finished race as the last run, and as the best when it won faster than the best so far.</summary>
    /// <returns>True when the run became the best.</returns>
    public static bool Keep(string dataFolder, RunTape tape)
    {
        if (string.IsNullOrEmpty(dataFolder)) return false;
        var bytes = RunTapeFormat.Encode(tape);
        Write(PathOf(dataFolder, tape.Strip, tape.Car.Model, best: false), bytes);
        if (tape.Result != RaceOutcome.Won || tape.EtMillis < 0) return false;
        var best = Load(dataFolder, tape.Strip, tape.Car.Model, best: true);
        if (best is not null && best.EtMillis >= 0 && best.EtMillis <= tape.EtMillis) return false;
        Write(PathOf(dataFolder, tape.Strip, tape.Car.Model, best: true), bytes);
        return true;
    }

    /// <summary>A kept run, or null when there is none or it cannot be read (logged).</summary>
    public static RunTape? Load(string dataFolder, int strip, int car, bool best)
    {
        if (string.IsNullOrEmpty(dataFolder)) return null;
        return ReadFile(PathOf(dataFolder, strip, car, best));
    }

    /// <summary>Reads a replay file; null with a logged reason when it is missing, too large or damaged.</summary>
    public static RunTape? ReadFile(string path) => ReadFile(path, out _);

    /// <summary>Reads a replay file; null with the reason when it is missing, too large or damaged.</summary>
    public static RunTape? ReadFile(string path, out string reason)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { reason = "no such file"; return null; }
            if (info.Length > 64 * 1024) { reason = "too large for a replay file"; }
            else if (RunTapeFormat.TryDecode(File.ReadAllBytes(path), out var tape, out reason)) return tape;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
        }
        Debug.LogWarning($"replay: {path} could not be read ({reason})");
        return null;
    }

    private static void Write(string path, byte[] bytes)
    {
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"replay: could not write {path}: {e.Message}");
        }
    }

    /// <summary>The running engine's data folder.</summary>
    public static string DataFolder => Application.persistentDataPath;
}
