using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Quartermile.Engine.Core;
using Quartermile.Engine.Storage;
using SQLite;

namespace Quartermile.Data;

/// <summary>
/// The game's only way into the catalogue database. Create one per operation and dispose it when the
/// operation ends; every read returns a whole table in ascending primary-key order.
/// </summary>
public sealed class DataService : IDisposable
{
    /// <summary>The open flags the catalogue is opened with: read-write and create.</summary>
    public const SQLiteOpenFlags OpenFlags = SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create;

    /// <summary>How long a statement waits for another connection's lock before it fails.</summary>
    public static readonly TimeSpan BusyTimeout = TimeSpan.FromSeconds(0.1);

    private readonly SQLiteConnection _connection;

    /// <summary>Opens the catalogue <paramref name="DatabaseName"/> in the persistent data folder, copying the packaged file there on first use.</summary>
    public DataService(string DatabaseName)
        : this(DatabaseName, Application.persistentDataPath, Application.streamingAssetsPath, File.OpenRead)
    {
    }

    /// <summary>Opens the catalogue with explicit folders and a reader of the packaged file (tests).</summary>
    internal DataService(string databaseName, string persistentFolder, string packagedFolder, Func<string, Stream> openPackaged)
    {
        if (string.IsNullOrEmpty(persistentFolder))
        {
            // "{0}/{1}" with an empty folder would name a file at the file-system root.
            const string message = "Catalogue: the engine has no persistent data folder, so there is nowhere to keep the database";
            Debug.LogError(message);
            throw new InvalidOperationException(message);
        }
        DatabasePath = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", persistentFolder, databaseName);
        if (File.Exists(DatabasePath) && !LooksLikeDatabase(DatabasePath)) SetAside(DatabasePath);
        if (!File.Exists(DatabasePath))
        {
            Debug.Log("Database not in Persistent path");
            CatalogueInstaller.Install(Path.Combine(packagedFolder, databaseName), DatabasePath, openPackaged);
            Debug.Log("Database written");
        }
        _connection = new SQLiteConnection(DatabasePath, OpenFlags);
        _connection.BusyTimeout = BusyTimeout;
    }

    private static readonly byte[] Header = "SQLite format 3\0"u8.ToArray();

    // A catalogue copy that is not a database at all (emptied, overwritten) would break every screen for good.
    private static bool LooksLikeDatabase(string path)
    {
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            Span<byte> head = stackalloc byte[16];
            return f.ReadAtLeast(head, 16, throwOnEndOfStream: false) == 16 && head.SequenceEqual(Header);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true; // unreadable for now (locked): let the open report it
        }
    }

    private static void SetAside(string path)
    {
        string aside = $"{path}.unreadable-{DateTime.Now:yyyyMMdd-HHmmss}";
        for (int n = 1; File.Exists(aside); n++) aside = $"{path}.unreadable-{DateTime.Now:yyyyMMdd-HHmmss}-{n}";
        try
        {
            File.Move(path, aside);
            Debug.LogError($"Catalogue: {path} is not a database; kept as {aside}; a fresh copy of the packaged catalogue takes its place");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Catalogue: {path} is not a database and could not be moved aside ({e.Message})");
        }
    }

    /// <summary>The file this service has open.</summary>
    public string DatabasePath { get; }

    /// <summary>The connection, for tests and tools that inspect the file.</summary>
    internal SQLiteConnection Connection => _connection;

    /// <summary>Every car, by ascending <c>Id</c>.</summary>
    public List<Cars> GetCars() => ReadAll<Cars>();

    /// <summary>Every <c>ENGINE</c> row, by ascending <c>E_ID</c>.</summary>
    public List<ENGINE> GetEngine() => ReadAll<ENGINE>();

    /// <summary>Every engine upgrade, by ascending <c>L_ID</c>.</summary>
    public List<ENGINELIST> GetEngineList() => ReadAll<ENGINELIST>();

    /// <summary>Every gearbox upgrade, by ascending <c>GL_ID</c>.</summary>
    public List<GEARLIST> GetGearList() => ReadAll<GEARLIST>();

    /// <summary>Every rim set, by ascending <c>RL_ID</c>.</summary>
    public List<RIMSLIST> GetRIMSLIST() => ReadAll<RIMSLIST>();

    /// <summary>Every per-car decal, by ascending <c>DecalL_ID</c>.</summary>
    public List<DECALLISTNEW> GetDecalLISTNEW() => ReadAll<DECALLISTNEW>();

    /// <summary>Every row of the earlier decal table, by ascending <c>DL_ID</c>.</summary>
    public List<DecalLIST> GetDecalList() => ReadAll<DecalLIST>();

    /// <summary>Every paint row, by ascending <c>carpaint_id</c>.</summary>
    public List<CarPaint> GetCarPaint() => ReadAll<CarPaint>();

    /// <summary>Every opponent row, by ascending <c>OpponentId</c>.</summary>
    public List<OpponentCars> GetOpponentCars() => ReadAll<OpponentCars>();

    /// <summary>Rewrites the car row whose <c>Id</c> equals the record's, every column.</summary>
    public Cars Update(Cars car) => Write(car);

    /// <summary>Rewrites the engine row whose <c>L_ID</c> equals the record's, every column.</summary>
    public ENGINELIST UpdateE(ENGINELIST enginelist) => Write(enginelist);

    /// <summary>Rewrites the gearbox row whose <c>GL_ID</c> equals the record's, every column.</summary>
    public GEARLIST UpdateGears(GEARLIST gearlist) => Write(gearlist);

    /// <summary>Rewrites the rim row whose <c>RL_ID</c> equals the record's, every column.</summary>
    public RIMSLIST UpdateRIMLIST(RIMSLIST rimlist) => Write(rimlist);

    /// <summary>Rewrites the decal row whose <c>DecalL_ID</c> equals the record's, every column.</summary>
    public DECALLISTNEW UpdateDecalLIstnew(DECALLISTNEW decallistnew) => Write(decallistnew);

    /// <summary>Rewrites the row of the earlier decal table whose <c>DL_ID</c> equals the record's, every column.</summary>
    public DecalLIST UpdateDecalList(DecalLIST decallist) => Write(decallist);

    /// <summary>Rewrites the paint row whose <c>carpaint_id</c> equals the record's, every column.</summary>
    public CarPaint UpdatePaint(CarPaint carpaint) => Write(carpaint);

    /// <summary>Releases the connection.</summary>
    public void Dispose() => _connection.Dispose();

    // The row types are read and written by their properties: the trimmer keeps all of their members.
    private List<T> ReadAll<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] T>() where T : new()
    {
        // A plain whole-table read comes back in whatever order SQLite likes; callers index by position.
        TableMapping map = _connection.GetMapping<T>();
        return _connection.Query<T>($"select * from \"{map.TableName}\" order by \"{map.PK.Name}\"");
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Callers pass records of the row type T itself, whose members T's annotation keeps.")]
    private T Write<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] T>(T record) where T : class
    {
        ArgumentNullException.ThrowIfNull(record);
        // One statement: every non-key column in declaration order, the key last.
        int changed = _connection.Update(record);
        if (changed == 0)
        {
            TableMapping map = _connection.GetMapping<T>();
            Debug.LogWarning($"Catalogue update of {map.TableName}: no row has {map.PK.Name} = {map.PK.GetValue(record)}; nothing changed");
        }
        return record;
    }
}
