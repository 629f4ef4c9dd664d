using Quartermile.Engine.Hosting;
using Quartermile.Race;
using Quartermile.Race.Autoplay;
using Quartermile.Race.Replay;

namespace Quartermile.Tests.Race.Replay;

public sealed class ReplayTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qm-replay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData(ShiftStyle.Perfect)]
    [InlineData(ShiftStyle.Early)]
    public void A_recorded_race_replays_to_the_same_timeslip_and_result(ShiftStyle style)
    {
        var (tape, et, result) = TapeRaces.Record(Path.Combine(_folder, "race"), style);
        Assert.NotEqual(RaceOutcome.Undecided, result);
        Assert.Equal(RunTape.Millis(et), tape.EtMillis);

        var file = RunStore.PathOf(Path.Combine(_folder, "race"), tape.Strip, tape.Car.Model, best: false);
        var stored = RunStore.ReadFile(file);
        Assert.NotNull(stored);
        Assert.InRange(new FileInfo(file).Length, 1, 2047);

        var (replayEt, replayResult, errors) = TapeRaces.Replay(Path.Combine(_folder, "replay"), stored);
        Assert.Empty(errors);
        Assert.Equal(result, replayResult);
        Assert.Equal(tape.EtMillis, RunTape.Millis(replayEt));
        // The command line's --replay, headless, on the stored file: 0 is the same timeslip to the millisecond and the same result.
        Assert.Equal(0, ReplayCommand.Run(new HostOptions { DataFolder = Path.Combine(_folder, "command"), Headless = true }, file));
    }

    [Theory]
    // Every gear count the cars have (4 to 7): the replay's engine starts with its own data folder's car, then takes
    // the tape's, and its controls must judge each shift by the tape car's gears as the recorded race did.
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(8)]
    public void Every_car_replays_to_the_same_timeslip(int car)
    {
        var (tape, et, result) = TapeRaces.Record(Path.Combine(_folder, "race"), ShiftStyle.Perfect, car: car);
        Assert.Equal((car, RaceOutcome.Won), (tape.Car.Model, result));
        var (replayEt, replayResult, errors) = TapeRaces.Replay(Path.Combine(_folder, "replay"), tape);
        Assert.Empty(errors);
        Assert.Equal((result, RunTape.Millis(et)), (replayResult, RunTape.Millis(replayEt)));
    }

    [Theory]
    // An hour and ten hours into a session: a float clock there holds a quarter of a millisecond and four milliseconds.
    [InlineData(3600.0)]
    [InlineData(36000.0)]
    public void A_race_late_in_a_long_session_times_and_replays_as_it_would_at_the_start(double sessionSeconds)
    {
        var (early, earlyEt, _) = TapeRaces.Record(Path.Combine(_folder, "early"), ShiftStyle.Perfect);
        var (late, lateEt, lateResult) = TapeRaces.Record(Path.Combine(_folder, "late"), ShiftStyle.Perfect, sessionSeconds: sessionSeconds);
        Assert.Equal(earlyEt, lateEt, 0.0002f);
        Assert.Equal(early.EtMillis, late.EtMillis);
        var (replayEt, replayResult, errors) = TapeRaces.Replay(Path.Combine(_folder, "replay"), late);
        Assert.Empty(errors);
        Assert.Equal((lateResult, late.EtMillis), (replayResult, RunTape.Millis(replayEt)));
    }
}
