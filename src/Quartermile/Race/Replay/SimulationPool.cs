using System.Collections.Concurrent;

namespace Quartermile.Race.Replay;

/// <summary>
/// Runs tapes for the ghost and the coach on a bounded set of long-lived worker threads, each keeping
/// one engine of its own (made on that thread at its first run) from run to run. The threads start as
/// runs queue up, never more than <see cref="Workers"/>, and live as long as the pool: the game's
/// memory and thread count stay where its first analysis left them instead of paying for a new set of
/// threads and engines at every race and results screen. <see cref="Prepare"/> starts them all and builds
/// their engines ahead of the first run. A queued run whose token is cancelled is
/// answered as cancelled at once and never run; a run in hand finishes. A worker whose run failed is
/// closed and made again for the next run.
/// </summary>
public sealed class SimulationPool : IRunSimulator, IDisposable
{
    private readonly Func<IRunWorker> _create;
    private readonly BlockingCollection<Job> _jobs = new();
    private readonly List<Thread> _threads = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Lock _gate = new();
    private int _queued, _waiting;
    private bool _disposed;

    private sealed class Job(RunTape tape, TapePlan? plan, CancellationToken cancel)
    {
        public readonly RunTape Tape = tape;
        public readonly TapePlan? Plan = plan;
        public readonly CancellationToken Cancel = cancel;
        public readonly TaskCompletionSource<SimulatedRun> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public CancellationTokenRegistration Registration;
    }

    /// <summary>A pool of at most <paramref name="workers"/> threads, each running the workers <paramref name="create"/> makes.</summary>
    public SimulationPool(Func<IRunWorker> create, int workers)
    {
        _create = create;
        Workers = Math.Max(1, workers);
    }

    /// <inheritdoc />
    public int Workers { get; }

    /// <summary>Worker threads started so far.</summary>
    public int ThreadsStarted
    {
        get { lock (_gate) return _threads.Count; }
    }

    /// <inheritdoc />
    public Task<SimulatedRun> Run(RunTape tape, TapePlan? plan, CancellationToken cancel = default)
    {
        var job = new Job(tape, plan, cancel);
        if (cancel.IsCancellationRequested)
        {
            job.Done.SetCanceled(cancel);
            return job.Done.Task;
        }
        // Registered before the job is queued, so the worker that takes it always releases the registration.
        if (cancel.CanBeCanceled) job.Registration = cancel.Register(static j => ((Job)j!).Done.TrySetCanceled(), job);
        lock (_gate)
        {
            if (_disposed)
            {
                job.Registration.Dispose();
                throw new ObjectDisposedException(nameof(SimulationPool));
            }
            _queued++;
            // One more thread while the queue holds more runs than threads are waiting for one.
            if (_threads.Count < Workers && _queued > _waiting) Start(-1);
            _jobs.Add(job, CancellationToken.None);
        }
        return job.Done.Task;
    }

    /// <summary>
    /// True when <see cref="Prepare"/> builds the engines ahead (the game's pool); false leaves every engine to its
    /// first run, for engines that race without a player (tests, replays).
    /// </summary>
    public bool PrepareAhead { get; set; }

    /// <inheritdoc />
    public void Prepare(int strip)
    {
        lock (_gate)
        {
            if (_disposed || !PrepareAhead) return;
            while (_threads.Count < Workers) Start(strip);
        }
    }

    // Under the gate.
    private void Start(int prepare)
    {
        var thread = new Thread(() => Work(prepare)) { IsBackground = true, Name = "Simulation worker " + _threads.Count };
        _threads.Add(thread);
        thread.Start();
    }

    private void Work(int prepare)
    {
        IRunWorker? worker = null;
        try
        {
            if (prepare >= 0 && !_stop.IsCancellationRequested)
            {
                try
                {
                    worker = _create();
                    worker.Prepare(prepare);
                }
                catch (Exception) { Close(ref worker); }
            }
            while (true)
            {
                Job job;
                lock (_gate) _waiting++;
                try
                {
                    if (!_jobs.TryTake(out job!, Timeout.Infinite, _stop.Token)) return;
                }
                catch (OperationCanceledException) { return; }
                catch (ObjectDisposedException) { return; }
                finally
                {
                    lock (_gate) _waiting--;
                }
                lock (_gate) _queued--;
                if (job.Cancel.IsCancellationRequested || job.Done.Task.IsCompleted)
                {
                    job.Done.TrySetCanceled();
                    job.Registration.Dispose();
                    continue;
                }
                try
                {
                    worker ??= _create();
                    job.Done.TrySetResult(worker.Run(job.Tape, job.Plan));
                }
                catch (Exception e)
                {
                    job.Done.TrySetException(e);
                    Close(ref worker);
                }
                finally
                {
                    job.Registration.Dispose();
                }
            }
        }
        finally
        {
            Close(ref worker);
        }
    }

    private static void Close(ref IRunWorker? worker)
    {
        // Nothing may escape a worker thread: an engine that fails to close is left to the collector.
        try { worker?.Dispose(); }
        catch (Exception) { }
        worker = null;
    }

    /// <summary>Stops the pool: runs still queued are answered as cancelled, each thread finishes its run in hand and closes its engine.</summary>
    public void Dispose()
    {
        Thread[] threads;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _jobs.CompleteAdding();
            threads = [.. _threads];
        }
        _stop.Cancel();
        bool joined = true;
        // A run takes well under a second; a thread still busy after that is left to end with the process.
        foreach (var t in threads) joined &= t.Join(TimeSpan.FromSeconds(10));
        while (_jobs.TryTake(out var left))
        {
            left.Done.TrySetCanceled();
            left.Registration.Dispose();
        }
        if (!joined) return;
        _jobs.Dispose();
        _stop.Dispose();
    }
}
