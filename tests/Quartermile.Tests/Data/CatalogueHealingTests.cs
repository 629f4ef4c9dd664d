/*
 * Damages a player's catalogue on disk and checks how DataService and CatalogueDoctor recover it.
 * Each test works in its own folder pair: the package holds the shipped catalogue, and the data
 * folder starts empty and is filled by the first open. Most tests first run PlayerOwnsACar, which
 * leaves a changed catalogue and a last good copy, then alter the file through a separate
 * connection and open it again under a new runtime. The results are read from the rows, the files
 * left behind, the runtime's log and the player's notices.
 */
using Quartermile.Data;
using Quartermile.Engine.Core;
using Quartermile.Engine.Storage;
using SQLite;

namespace Quartermile.Tests.Data;

/// <summary>A damaged catalogue is found at the first open (or at the first error) and healed without losing what the player owns.</summary>
public sealed class CatalogueHealingTests : IDisposable
{
    private const int OwnedCar = 2;
    private readonly string _root = Path.Combine(Path.GetTempPath(), "qm-heal-" + Guid.NewGuid().ToString("N"));
    private string Data => Path.Combine(_root, "data");
    private string Package => Path.Combine(_root, "package");
    private string CataloguePath => Data + "/" + DataService.CatalogueName;

    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees the files of another.
    /// </summary>
    public CatalogueHealingTests()
    {
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Package);
        File.Copy(CatalogueScratch.ShippedPath, Path.Combine(Package, DataService.CatalogueName));
    }

    public void Dispose()
    {
        // A file that is still held must not turn a passed test into a failed one, so IO errors in
        // the clean-up are dropped.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    private DataService Open() => new(DataService.CatalogueName, Data, Package, File.OpenRead);

    /// <summary>A first run in which the player owns car 2 (a committed change, so a last good copy exists).</summary>
    private void PlayerOwnsACar()
    {
        using var runtime = new EngineRuntime(new EngineOptions { DataFolder = Data, Seed = 1 });
        using var db = Open();
        // The index works as an Id because the list runs from Id 0 without gaps, which the healing
        // test also checks.
        var car = db.GetCars()[OwnedCar];
        // Locks is 1 for a car that is owned and 0 for one that is not.
        car.Locks = 1;
        car.Price = 0;
        db.Update(car);
        Assert.True(File.Exists(CataloguePath + CatalogueDoctor.LastGoodSuffix));
    }

    /// <summary>
    /// Uses a connection of its own, so the change goes past DataService and leaves its last good
    /// copy untouched.
    /// </summary>
    private static void Sql(string path, string statement)
    {
        using var db = new SQLiteConnection(path);
        db.Execute(statement);
    }

    /// <summary>
    /// With a last good copy, the car stays owned in each case listed. Without one, it stays owned
    /// only where the rows of Cars can still be read: after a dropped column or a dropped other
    /// table, but not after truncation, an emptied file or plain text.
    /// </summary>
    public static TheoryData<string, bool, bool> Damages => new()
    {
        // damage, last good copy kept, car still owned after the repair
        { "truncated to 8 KiB", true, true },
        { "truncated to 8 KiB", false, false },
        { "a valid file without tables", true, true },
        { "a valid file without tables", false, false },
        { "a dropped column", true, true },
        { "a dropped column", false, true },
        { "a dropped table", false, true },
        { "not a database", false, false },
    };

    private void Damage(string what)
    {
        switch (what)
        {
            case "truncated to 8 KiB":
                File.WriteAllBytes(CataloguePath, File.ReadAllBytes(CataloguePath)[..8192]);
                break;
            case "a valid file without tables":
                File.Delete(CataloguePath);
                // Creating and dropping a table leaves a real SQLite file with a valid header and
                // no tables, which a file of zero bytes would not be.
                Sql(CataloguePath, "create table t (x)");
                Sql(CataloguePath, "drop table t");
                break;
            case "a dropped column":
                Sql(CataloguePath, "alter table Cars drop column Rims");
                break;
            case "a dropped table":
                Sql(CataloguePath, "drop table ENGINELIST");
                break;
            // Takes "not a database", and also any misspelt damage name.
            default:
                File.WriteAllText(CataloguePath, "this is not a catalogue");
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_catalogue_is_replaced_at_the_first_open_and_what_the_player_owns_is_kept(string damage, bool lastGood, bool stillOwned)
    {
        // The order matters: owning the car creates the last good copy, the damage then touches
        // the catalogue alone, and the copy is removed last where the case asks for it.
        PlayerOwnsACar();
        Damage(damage);
        if (!lastGood) File.Delete(CataloguePath + CatalogueDoctor.LastGoodSuffix);

        // A new runtime stands for a new start of the game, so the check at the first open takes
        // place again.
        using var runtime = new EngineRuntime(new EngineOptions { DataFolder = Data, Seed = 1 });
        using (var db = Open())
        {
            var cars = db.GetCars();
            Assert.Equal(Enumerable.Range(0, cars.Count), cars.Select(c => c.Id));
            Assert.Equal(stillOwned, cars[OwnedCar].Locks != 0);
            Assert.NotEmpty(db.GetEngineList());
            Assert.NotEmpty(db.GetOpponentCars());
        }
        // The repaired file is checked after the service has closed it.
        Assert.Null(CatalogueDoctor.Problem(CataloguePath));
        // The damaged file is kept beside the new one under an ".unreadable-" name, and there must
        // be exactly one.
        Assert.Single(Directory.GetFiles(Data, DataService.CatalogueName + ".unreadable-*"));
        Assert.Contains("is not a database the game can use", Assert.Single(runtime.Log.Errors));
        string notice = Assert.Single(PlayerNotices.Of(runtime).Lines);
        Assert.Contains("catalogue was damaged", notice);
    }

    [Fact]
    public void Damage_found_by_a_read_after_the_first_open_is_healed_and_the_read_answered()
    {
        PlayerOwnsACar();
        using var runtime = new EngineRuntime(new EngineOptions { DataFolder = Data, Seed = 1 });
        // This open uses up the run's check while the file is still sound, so the damage done next
        // can only be found by a read.
        using (var first = Open()) Assert.NotEmpty(first.GetCars());
        Sql(CataloguePath, "alter table Cars drop column Decals");

        using var db = Open();
        var cars = db.GetCars();

        Assert.Equal(1, cars[OwnedCar].Locks);
        // The single error carries SQLite's own message, which shows that the failed query started
        // the repair.
        Assert.Contains("no such column", Assert.Single(runtime.Log.Errors));
        Assert.Null(CatalogueDoctor.Problem(CataloguePath));
    }

    [Fact]
    public void A_sound_catalogue_is_checked_once_per_run_and_left_as_it_is()
    {
        PlayerOwnsACar();
        // Whole files are compared byte by byte, so even a write that changes no row would be
        // noticed if it altered the file.
        byte[] before = File.ReadAllBytes(CataloguePath);
        using var runtime = new EngineRuntime(new EngineOptions { DataFolder = Data, Seed = 1 });
        for (int i = 0; i < 3; i++)
            using (var db = Open()) Assert.Equal(1, db.GetCars()[OwnedCar].Locks);
        Assert.Equal(before, File.ReadAllBytes(CataloguePath));
        Assert.Empty(runtime.Log.Errors);
        Assert.Empty(PlayerNotices.Of(runtime).Lines);
    }

    [Fact]
    public void A_link_planted_at_the_copy_s_temporary_name_is_never_written_through()
    {
        string outside = Path.Combine(_root, "outside.txt");
        File.WriteAllText(outside, "keep me");
        // The links are in place before the first open, when the catalogue is copied out of the
        // package, and so stand at the names that the install and the last good copy would use for
        // their temporary files.
        File.CreateSymbolicLink(CataloguePath + CatalogueInstaller.PartialSuffix, outside);
        File.CreateSymbolicLink(CataloguePath + CatalogueDoctor.LastGoodSuffix + ".tmp", outside);

        using (var runtime = new EngineRuntime(new EngineOptions { DataFolder = Data, Seed = 1 }))
        using (var db = Open())
        {
            // Saving the car unchanged is enough: the update is a commit, and a commit leads to
            // the last good copy and so to the second link.
            var car = db.GetCars()[OwnedCar];
            db.Update(car);
        }

        Assert.Equal("keep me", File.ReadAllText(outside));
        Assert.Null(CatalogueDoctor.Problem(CataloguePath));
        Assert.Null(CatalogueDoctor.Problem(CataloguePath + CatalogueDoctor.LastGoodSuffix));
    }
}
