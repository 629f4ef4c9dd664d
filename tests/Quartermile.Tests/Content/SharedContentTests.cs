using Quartermile.Content.Strips;
using Quartermile.Race.Autoplay;
using Quartermile.Tests.Race.Replay;

namespace Quartermile.Tests.Content.Strips;

public sealed class StripContentLibraryTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qm-strips-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_look_asked_for_by_many_threads_at_once_is_made_once_and_handed_to_all()
    {
        var library = new StripContentLibrary();
        using var start = new Barrier(4);
        var got = new StripContent[4];
        var threads = Enumerable.Range(0, got.Length).Select(i => new Thread(() => { start.SignalAndWait(); got[i] = library.Get(StripLook.Dusk); })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        Assert.All(got, c => Assert.Same(got[0], c));
        Assert.Equal(1, library.Made);
        Assert.NotSame(got[0], library.Get(StripLook.Night));
        Assert.Equal(2, library.Made);
    }

    [Fact]
    public async Task The_simulations_race_on_the_strip_of_the_library_they_are_handed()
    {
        var (tape, et, _) = TapeRaces.Record(_folder, ShiftStyle.Perfect);
        var library = new StripContentLibrary();
        using (var pool = RunSimulator.Create(1, library))
        {
            var run = await pool.Run(tape, null);
            Assert.Equal(et, run.Et, 3);
        }
        // The worker's engine made the strip in the library it was given, not a copy of its own.
        Assert.Equal(1, library.Made);
    }
}
