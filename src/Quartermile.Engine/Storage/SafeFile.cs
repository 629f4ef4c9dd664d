namespace Quartermile.Engine.Storage;

/// <summary>Writing files of the data folder without ever following a link or leaving half a file.</summary>
public static class SafeFile
{
    /// <summary>
    /// Creates <paramref name="path"/> for writing, exclusively: a stale entry of that name (a file left by a crash,
    /// or a link someone placed there) is removed first, and the create fails rather than open anything that
    /// appears in between.
    /// </summary>
    public static FileStream CreateExclusive(string path)
    {
        RemoveStale(path);
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
    }

    /// <summary>Removes a file or link (never what a link points to); a missing entry is fine.</summary>
    public static void RemoveStale(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is null && !info.Exists) return;
        if (Directory.Exists(path) && info.LinkTarget is null) throw new IOException($"{path} is a folder");
        File.Delete(path); // on a link this removes the link itself
    }

    /// <summary>
    /// Replaces <paramref name="path"/> in one step: the bytes go to an exclusive temporary file beside it, are synced
    /// and renamed over it. <paramref name="point"/> is the fault-injection point passed before the write,
    /// <paramref name="beforeRename"/> the one passed before the rename; <paramref name="written"/> sees the complete temporary file.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes, WritePoint point, WritePoint? beforeRename = null,
        Action<string>? written = null, string tempSuffix = ".tmp")
    {
        StorageFaults.At(point);
        string temp = path + tempSuffix;
        try
        {
            using (var stream = CreateExclusive(temp))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            written?.Invoke(temp);
            if (beforeRename is { } rename) StorageFaults.At(rename);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryRemove(temp);
            throw;
        }
    }

    /// <summary>Copies a file in one step (exclusive temporary, synced, renamed over <paramref name="target"/>).</summary>
    public static void CopyReplacing(string source, string target, WritePoint point)
    {
        StorageFaults.At(point);
        string temp = target + ".tmp";
        try
        {
            using (var from = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            using (var to = CreateExclusive(temp))
            {
                from.CopyTo(to);
                to.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryRemove(temp);
            throw;
        }
    }

    /// <summary>Removes a file, ignoring every failure (clean-up after an error).</summary>
    public static void TryRemove(string path)
    {
        try { RemoveStale(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>A name beside <paramref name="path"/> for keeping a damaged file aside, not yet taken.</summary>
    public static string AsideName(string path, string why)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string aside = $"{path}.{why}-{stamp}";
        for (int n = 1; File.Exists(aside) || new FileInfo(aside).LinkTarget is not null; n++) aside = $"{path}.{why}-{stamp}-{n}";
        return aside;
    }
}
