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

    /// <summary>The catalogue file every caller in the game opens.</summary>
    public const string CatalogueName = "existing1.db";

    private SQLiteConnection _connection;
    private bool _recording;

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
        _install = () =>
        {
            Debug.Log("Database not in Persistent path");
            CatalogueInstaller.Install(Path.Combine(packagedFolder, databaseName), DatabasePath, openPackaged);
            Debug.Log("Database written");
        };
        var checks = EngineRuntime.Current?.Services.GetOrAdd<CatalogueChecks>();
        bool first = checks?.FirstOpen(DatabasePath) ?? false;
        if (first && File.Exists(DatabasePath) && !CheckAndHeal()) checks!.Forget(DatabasePath);
        if (!File.Exists(DatabasePath)) _install();
        _connection = Open();
        if (first && EngineRuntime.Current is { } runtime) Settle(runtime);
    }

    private readonly Action _install;

    private SQLiteConnection Open() => new(DatabasePath, OpenFlags) { BusyTimeout = BusyTimeout };

    // Checks the file the first time this run opens it and heals it when damaged; false when it could not be checked now.
    private bool CheckAndHeal()
    {
        string? problem;
        try { problem = CatalogueDoctor.Problem(DatabasePath); }
        catch (SQLiteException e)
        {
            Debug.LogWarning($"Catalogue: {DatabasePath} could not be checked now ({e.Message}); checked again at the next open");
            return false;
        }
        if (problem is not null) CatalogueDoctor.Heal(DatabasePath, problem, _install);
        return true;
    }

    private void Settle(EngineRuntime runtime)
    {
        try
        {
            if (PurchaseLedger.Reconcile(_connection, runtime.Prefs) > 0)
                PlayerNotices.Current.Post("A purchase interrupted last time was completed.");
        }
        catch (SQLiteException e)
        {
            Debug.LogWarning($"purchases: the ledger of {DatabasePath} could not be read now ({e.Message})");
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
    private List<T> ReadAll<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] T>() where T : new() => Healing(() =>
    {
        // A plain whole-table read comes back in whatever order SQLite likes; callers index by position. The columns
        // are named, so a column missing from the file is an error (and healed), not a silent default.
        TableMapping map = _connection.GetMapping<T>();
        string columns = string.Join(", ", map.Columns.Select(c => $"\"{c.Name}\""));
        return _connection.Query<T>($"select {columns} from \"{map.TableName}\" order by \"{map.PK.Name}\"");
    });

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Callers pass records of the row type T itself, whose members T's annotation keeps.")]
    private T Write<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] T>(T record) where T : class
    {
        ArgumentNullException.ThrowIfNull(record);
        if (_recording) return Update(record);
        Healing(() =>
        {
            StorageFaults.At(WritePoint.CatalogueCommit);
            return Update(record);
        });
        KeepLastGood();
        return record;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Callers pass records of the row type T itself, whose members T's annotation keeps.")]
    private T Update<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] T>(T record) where T : class
    {
        // One statement: every non-key column in declaration order, the key last.
        int changed = _connection.Update(record);
        if (changed == 0)
        {
            TableMapping map = _connection.GetMapping<T>();
            Debug.LogWarning($"Catalogue update of {map.TableName}: no row has {map.PK.Name} = {map.PK.GetValue(record)}; nothing changed");
        }
        return record;
    }

    /// <summary>
    /// Records a purchase in one transaction: <paramref name="recordOwnership"/> writes the rows it gives and the
    /// ledger gets its row (what, price, cash after). Returns the ledger row's number; nothing is written on a throw.
    /// </summary>
    internal int Record(string item, int price, int cashAfter, Action<DataService> recordOwnership) => Healing(() =>
    {
        int seq = 0;
        _connection.RunInTransaction(() =>
        {
            PurchaseLedger.Create(_connection);
            int settled = EngineRuntime.Current?.Prefs.GetInt(PurchaseLedger.SettledKey) ?? 0;
            seq = Math.Max(PurchaseLedger.Last(_connection), settled) + 1;
            _recording = true;
            try { recordOwnership(this); }
            finally { _recording = false; }
            PurchaseLedger.Add(_connection, seq, item, price, cashAfter);
            // Killed here, the transaction never commits: neither the item nor its ledger row exist.
            StorageFaults.At(WritePoint.CatalogueCommit);
        });
        return seq;
    });

    /// <summary>Keeps a copy of the catalogue as it is after a committed change.</summary>
    internal void KeepLastGood() => CatalogueDoctor.KeepLastGood(DatabasePath);

    // Runs an operation; a damaged file (malformed, a table or column missing) is healed once and the operation run again.
    private TResult Healing<TResult>(Func<TResult> operation)
    {
        try
        {
            return operation();
        }
        catch (SQLiteException e) when (CatalogueDoctor.IsDamage(e))
        {
            _connection.Dispose();
            try { CatalogueDoctor.Heal(DatabasePath, e.Message, _install); }
            finally { _connection = Open(); }
            return operation();
        }
    }
}
