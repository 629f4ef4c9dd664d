using Quartermile.Engine.Core;
using Quartermile.Engine.Storage;
using SQLite;

namespace Quartermile.Data;

/// <summary>
/// The first-run copy of the packaged catalogue into the persistent data folder. The copy is written beside the
/// target under a temporary name and renamed into place only when the packaged file was read whole and opens as
/// a catalogue, so a failed copy leaves no file behind and the next open tries again.
/// </summary>
internal static class CatalogueInstaller
{
    /// <summary>Suffix of the copy while it is being written.</summary>
    public const string PartialSuffix = ".partial";

    /// <summary>Copies <paramref name="packagedPath"/> to <paramref name="targetPath"/>; logs and throws <see cref="IOException"/> on failure.</summary>
    public static void Install(string packagedPath, string targetPath, Func<string, Stream> openPackaged)
    {
        string partialPath = targetPath + PartialSuffix;
        try
        {
            string? folder = Path.GetDirectoryName(targetPath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            CopyWhole(packagedPath, partialPath, openPackaged);
            Verify(partialPath);
            StorageFaults.At(WritePoint.OtherFile);
            File.Move(partialPath, targetPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SQLiteException or InvalidDataException)
        {
            TryDelete(partialPath);
            string message = $"Catalogue copy from {packagedPath} failed ({e.Message}); no database written, the next open tries again";
            Debug.LogError(message);
            throw new IOException(message, e);
        }
    }

    private static void CopyWhole(string packagedPath, string partialPath, Func<string, Stream> openPackaged)
    {
        using Stream source = openPackaged(packagedPath);
        using var target = SafeFile.CreateExclusive(partialPath);
        source.CopyTo(target);
        target.Flush(flushToDisk: true);
        if (source.CanSeek && target.Length != source.Length)
            throw new InvalidDataException($"read {target.Length} of {source.Length} bytes");
        if (target.Length == 0)
            throw new InvalidDataException("the packaged file is empty");
    }

    private static void Verify(string partialPath)
    {
        using var check = new SQLiteConnection(partialPath, SQLiteOpenFlags.ReadOnly);
        string verdict = check.ExecuteScalar<string>("pragma quick_check");
        if (verdict != "ok") throw new InvalidDataException($"the packaged file is damaged: {verdict}");
        if (check.ExecuteScalar<int>("select count(*) from sqlite_master where type = 'table'") == 0)
            throw new InvalidDataException("the packaged file holds no tables");
    }

    private static void TryDelete(string path) => SafeFile.TryRemove(path);
}
