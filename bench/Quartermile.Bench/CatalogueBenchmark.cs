/*
 * Times catalogue access and level-lock text conversion against a temporary data folder. Run
 * creates the folder's engine and catalogue first, then hands each operation to Report, which
 * measures it and prints one line. The database cases open and dispose a service inside the timed
 * action, so that cost is part of their result.
 */
using Quartermile.Data;
using Quartermile.Engine.Core;
using Quartermile.Levels;

namespace Quartermile.Bench;

/// <summary>What a catalogue operation costs a script: a new service, a whole-table read or a row update, dispose; and the level-lock text.</summary>
internal static class CatalogueBenchmark
{
    public static int Run(string[] args)
    {
        string folder = Path.Combine(Path.GetTempPath(), "qm-bench-catalogue-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var runtime = new EngineRuntime(new EngineOptions { DataFolder = folder, Seed = 1 });
            using (new DataService("existing1.db")) { } // first-run copy, outside the timing

            Report("open + GetCars + dispose", () =>
            {
                using var db = new DataService("existing1.db");
                // Stops the benchmark if the table is empty, since timing an empty read would say
                // nothing.
                if (db.GetCars().Count == 0) throw new InvalidOperationException("empty catalogue");
            }, 200, 2000);
            Report("open + GetEngineList + dispose", () =>
            {
                using var db = new DataService("existing1.db");
                db.GetEngineList();
            }, 200, 2000);
            Report("open + GetCars + Update(car) + dispose", () =>
            {
                using var db = new DataService("existing1.db");
                var car = db.GetCars()[0];
                // The new value always differs from the stored one (3 becomes 0), so each run
                // writes a real change.
                car.Rims = (car.Rims + 1) % 4;
                db.Update(car);
            }, 50, 500);

            // Formatter, array and text are made once, outside the timing, so only the conversion
            // is measured.
            var formatter = new BoolArrayFormatter();
            var locks = new[] { true, false, true, false, false };
            string text = formatter.SerializeToString(locks);
            Report("level-lock SerializeToString", () => formatter.SerializeToString(locks), 1000, 100000);
            Report("level-lock DeserializeFromString<bool[]>", () => formatter.DeserializeFromString<bool[]>(text), 1000, 100000);
            return 0;
        }
        finally
        {
            // The runtime is disposed on leaving the try block, before this delete. An IOException
            // leaves the folder behind rather than hiding the results.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static void Report(string what, Action action, int warmup, int runs)
    {
        // Times arrive in nanoseconds; dividing by 1000 prints microseconds, so 2500 becomes 2.5
        // us.
        var (median, p99, bytes) = Measure.Repeat(action, warmup, runs);
        Console.WriteLine($"catalogue: {what}: median {median / 1000:F1} us, p99 {p99 / 1000:F1} us, {bytes:F0} B allocated");
    }
}
