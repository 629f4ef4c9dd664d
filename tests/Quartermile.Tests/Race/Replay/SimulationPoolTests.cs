/*
 * Checks the pool that runs simulations on a few long-lived worker threads. Worker is a fake that
 * notes the threads it was made, used and closed on, and Worker.Pool collects each one the pool
 * makes, so the tests can judge the pool from those notes afterwards. They cover thread ownership,
 * replacement after a failure, cancellation in the queue and building ahead; the last test runs a
 * real headless race and looks at the pool it registered.
 */
using System.Collections.Concurrent;
using Quartermile.Engine.Hosting;
using Quartermile.Race.Replay;

namespace Quartermile.Tests.Race.Replay;

public sealed class SimulationPoolTests
{
    /// <summary>
    /// The smallest tape that will do: the fake worker never reads it, so the tests can share it.
    /// </summary>
    private static readonly RunTape Tape = new() { Strip = 4, Flags = new StepFlags[1], Gas = new float[1], Brake = new float[1], Boost = new float[1] };

    // A worker that notes where it was made, ran and closed; a run with a plan whose first planned shift is −1 fails.
    private sealed class Worker(ManualResetEventSlim? gate) : IRunWorker
    {
        /// <summary>
        /// Field initialisers run on the thread that constructs the worker, so this is the thread
        /// the pool called its factory on.
        /// </summary>
        public readonly int MadeOn = Environment.CurrentManagedThreadId;
        public readonly ConcurrentQueue<int> RanOn = new();
        public int Runs, Prepared = -1, ClosedOn = -1;

        public SimulatedRun Run(RunTape tape, TapePlan? plan)
        {
            // The time limit lets a worker go on if a test fails before opening the gate, instead
            // of blocking its thread for good.
            gate?.Wait(TimeSpan.FromSeconds(20));
            RanOn.Enqueue(Environment.CurrentManagedThreadId);
            Interlocked.Increment(ref Runs);
            // Thrown after the count, so a failed run is included in Runs.
            if (plan is { FirstPlannedShift: -1 }) throw new InvalidOperationException("a run that fails");
            return new SimulatedRun(1f, 0.02f, [], [], 0f, 7000f);
        }

        public void Prepare(int strip) => Prepared = strip;

        public void Dispose() => ClosedOn = Environment.CurrentManagedThreadId;

        /// <summary>
        /// The pool may call the factory from several threads at once, hence the concurrent queue.
        /// </summary>
        public static SimulationPool Pool(ConcurrentQueue<Worker> made, int workers, ManualResetEventSlim? gate = null) =>
            new(() => { var w = new Worker(gate); made.Enqueue(w); return w; }, workers);
    }

    [Fact]
    public async Task Runs_share_a_bounded_set_of_long_lived_workers_each_kept_on_its_own_thread()
    {
        var made = new ConcurrentQueue<Worker>();
        var pool = Worker.Pool(made, 3);
        // Waiting out each round empties the queue, so the later rounds also show that idle
        // workers are kept and used again.
        for (int round = 0; round < 3; round++)
            await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => pool.Run(Tape, null)));
        // A run that fails closes its worker; the next run gets a new one.
        await Assert.ThrowsAsync<InvalidOperationException>(() => pool.Run(Tape, new TapePlan { FirstPlannedShift = -1 }));
        await pool.Run(Tape, null);
        int threads = pool.ThreadsStarted;
        // Disposed before the checks because ClosedOn is only set when a worker closes; the pool
        // must have closed its workers by the time Dispose returns.
        pool.Dispose();

        Assert.InRange(threads, 1, 3);
        // One more than the threads: the failed run's worker is replaced on the same thread.
        Assert.InRange(made.Count, 1, 3 + 1);
        // Three rounds of 20, the failed run and the one after it: 60 + 1 + 1.
        Assert.Equal(62, made.Sum(w => w.Runs));
        foreach (var w in made)
        {
            Assert.NotEqual(Environment.CurrentManagedThreadId, w.MadeOn);
            Assert.All(w.RanOn, t => Assert.Equal(w.MadeOn, t));
            Assert.Equal(w.MadeOn, w.ClosedOn);
        }
        // The exception has to come from the call itself, not from a task that nobody awaits.
        Assert.Throws<ObjectDisposedException>(() => { _ = pool.Run(Tape, null); });
    }

    [Fact]
    public async Task Runs_cancelled_in_the_queue_are_answered_at_once_and_never_run()
    {
        var made = new ConcurrentQueue<Worker>();
        using var gate = new ManualResetEventSlim();
        // One worker behind a closed gate: the first run holds it, so the ten that follow can only
        // wait in the queue.
        using var pool = Worker.Pool(made, 1, gate);
        using var stop = new CancellationTokenSource();
        var first = pool.Run(Tape, null);
        var queued = Enumerable.Range(0, 10).Select(_ => pool.Run(Tape, null, stop.Token)).ToArray();
        stop.Cancel();
        // Answered while the worker is still held in its first run.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => Task.WhenAll(queued).WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.All(queued, t => Assert.True(t.IsCanceled));
        // A token cancelled beforehand gives a task that is already cancelled on return.
        Assert.True(pool.Run(Tape, null, stop.Token).IsCanceled);
        gate.Set();
        await first.WaitAsync(TimeSpan.FromSeconds(10));
        await pool.Run(Tape, null).WaitAsync(TimeSpan.FromSeconds(10));
        // Only the first and the last run reached the worker; the cancelled ones left no trace,
        // nor did they cost it its place.
        Assert.Equal(2, Assert.Single(made).Runs);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 3)]
    public void Prepare_builds_every_worker_ahead_only_for_the_players_pool(bool ahead, int expected)
    {
        var made = new ConcurrentQueue<Worker>();
        var pool = Worker.Pool(made, 3);
        pool.PrepareAhead = ahead;
        pool.Prepare(5);
        // Asking again for the same strip must not build a second set: the count below stays at 3.
        pool.Prepare(5);
        // The workers build on their own threads: a pool disposed before they got going rightly builds none.
        SpinWait.SpinUntil(() => made.Count(w => w.Prepared == 5) >= expected, TimeSpan.FromSeconds(10));
        pool.Dispose();
        Assert.Equal(expected, made.Count);
        Assert.All(made, w => Assert.Equal(5, w.Prepared));
        Assert.All(made, w => Assert.Equal(w.MadeOn, w.ClosedOn));
    }

    [Fact]
    public void A_headless_race_with_no_ghost_to_run_starts_no_simulation_worker()
    {
        string dir = Directory.CreateTempSubdirectory("qm-headless-pool-").FullName;
        try
        {
            SimulationPool? pool = null;
            // The data folder is new, so it holds no best run to race as a ghost. The callback
            // picks the pool out of the runtime's services for the checks after the race.
            int code = GameHost.Run(new HostOptions { DataFolder = dir, Scene = 4, Headless = true, Autoplay = "perfect", Seed = 3, Seconds = 3 },
                runtime => pool = runtime.Services.Find<IRunSimulator>() as SimulationPool);
            Assert.Equal(0, code);
            Assert.NotNull(pool);
            Assert.Equal(0, pool.ThreadsStarted);
        }
        finally
        {
            // Clearing up is best effort: a file still in use must not fail the test.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
