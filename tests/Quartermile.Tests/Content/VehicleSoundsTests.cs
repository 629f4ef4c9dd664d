/*
 * Checks that stored car sounds are deferred when nobody will hear them, and that deferring does
 * not change them. One test compares an audible and an inaudible set sample by sample; the other
 * runs a headless race and then looks whether any clip has been made.
 */
using Quartermile.Content.Sounds;
using Quartermile.Engine.Audio;
using Quartermile.Engine.Core;
using Quartermile.Race.Autoplay;
using Quartermile.Scenes;

namespace Quartermile.Tests.Content;

public sealed class VehicleSoundsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qm-sounds-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Puts the clips in a fixed order, so that the same index means the same sound in two sets.
    /// </summary>
    private static AudioClip[] Stored(VehicleSounds s) => [s.Starter, s.Nitrous, s.Turbo, s.SkidAsphalt, s.SkidLoose, .. s.BlowOffs, .. s.Crashes, .. s.Pops];

    [Fact]
    public void Unheard_car_sounds_are_made_only_when_read_and_then_equal_the_sounds_made_up_front()
    {
        var heard = Stored(new VehicleSounds(audible: true));
        var unheard = Stored(new VehicleSounds(audible: false));
        // The deferred state has to be checked before the loop below, because GetData makes a
        // deferred clip.
        Assert.All(heard, c => Assert.False(c.isDeferred));
        Assert.All(unheard, c => Assert.True(c.isDeferred));
        for (int i = 0; i < heard.Length; i++)
        {
            Assert.Equal((heard[i].name, heard[i].samples, heard[i].frequency), (unheard[i].name, unheard[i].samples, unheard[i].frequency));
            var a = new float[heard[i].samples];
            var b = new float[heard[i].samples];
            Assert.True(heard[i].GetData(a, 0));
            Assert.True(unheard[i].GetData(b, 0));
            Assert.Equal(a, b);
        }
    }

    [Fact]
    public void A_headless_race_makes_none_of_the_stored_car_sounds()
    {
        using var runtime = new EngineRuntime(new EngineOptions { DataFolder = _folder, Seed = 3, Headless = true, BackgroundLoading = false });
        GameSetup.Register(runtime);
        runtime.LoadScene(4);
        var player = new RaceAutoplay(ShiftStyle.Perfect, 3);
        // Runs at most 1200 frames, 20 seconds at 60 a second, and stops earlier if the race
        // leaves scene 4.
        for (int i = 0; i < 20 * 60 && runtime.ActiveScene.buildIndex == 4; i++)
        {
            player.BeforeFrame(runtime);
            runtime.RunFrame(1f / 60f);
        }
        // Shared takes no runtime, so the one that ran the race is made current before its sounds
        // are looked up.
        runtime.MakeCurrent();
        Assert.All(Stored(VehicleAssets.Shared().Sounds), c => Assert.True(c.isDeferred, c.name));
    }
}
