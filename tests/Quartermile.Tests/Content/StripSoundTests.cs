/*
 * Checks the background sound of the strip, the crowd and the ambience, in two ways. The theory
 * renders each bed straight from its clip's generator and compares its level with an engine tone,
 * so no scene is needed. The other test loads every strip scene in a fresh harness and checks that
 * both beds play, loop and obey the stored SFX setting. The scenes share one temporary data
 * folder, which is removed at the end.
 */
using Quartermile.Content.Sounds;
using Quartermile.Engine.Audio;
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Storage;
using Quartermile.Scenes;
using Xunit.Abstractions;

namespace Quartermile.Tests.Content;

public sealed class StripSoundTests(ITestOutputHelper output) : IDisposable
{
    private const int Rate = AudioMixer.OutputRate;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qm-beds-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Each name also serves as the WAV file name, and the part after "Ambience " must be a member
    /// of AmbienceBed.Mood: "Ambience Dusk" parses to Dusk.
    /// </summary>
    public static TheoryData<string> Beds => new() { "Crowd", "Ambience Day", "Ambience Dusk", "Ambience Night" };

    [Theory]
    [MemberData(nameof(Beds))]
    public void A_bed_sounds_steadily_and_quietly_under_the_engine(string bed)
    {
        var clip = bed == "Crowd" ? StripSounds.Crowd() : StripSounds.Ambience(Enum.Parse<AmbienceBed.Mood>(bed["Ambience ".Length..]));
        var g = clip.CreateGenerator()!;
        // Eight seconds give sixteen half-second windows for the check for gaps at the end.
        var s = new float[Rate * 8];
        for (int at = 0; at < s.Length; at += 2048) g.Render(s.AsSpan(at, Math.Min(2048, s.Length - at)), Rate, 1f, 1f);
        WavFile.Write(Path.Combine(AppContext.BaseDirectory, "rendered-sound", bed + ".wav"), s, Rate);

        double Rms(ReadOnlySpan<float> x) { double e = 0; foreach (float v in x) e += v * v; return Math.Sqrt(e / x.Length); }
        var engine = new EngineSound(VehicleSounds.Tone(VehicleSounds.EngineVoice.Four, SoundSynth.EngineLayer.OnLoad), 3);
        var e = new float[Rate];
        engine.Render(e, Rate, 1f, 1f);
        // A quarter of the amplitude is 12 dB down, as 20 * log10(4) is about 12.04. With an
        // engine rms of 0.2, for example, a bed may reach an rms of just under 0.143, since 0.35 *
        // 0.143 is about 0.05.
        double bedRms = Rms(s), engineRms = Rms(e);
        output.WriteLine($"{bed}: rms {bedRms:0.000} (engine at 3000 rpm {engineRms:0.000}), peak {s.Max(MathF.Abs):0.00}");
        Assert.InRange(s.Max(MathF.Abs), 0.005f, 0.9f);
        // Played at its source volume (at most 0.35), at least 12 dB under an engine on load.
        Assert.True(0.35 * bedRms < engineRms / 4, $"{bed} is not under the engine");
        // No gaps: every half second carries sound.
        for (int at = 0; at + Rate / 2 <= s.Length; at += Rate / 2)
            Assert.True(Rms(s.AsSpan(at, Rate / 2)) > bedRms * 0.2, $"{bed} drops out at {at / (float)Rate:0.0} s");
    }

    [Fact]
    public void Every_strip_plays_its_crowd_and_air_and_they_follow_the_effects_switch()
    {
        foreach (var (scene, _) in RaceStripScene.Strips)
        {
            using var h = new SceneHarness(options: new EngineOptions { DataFolder = _folder, Seed = 3 });
            h.Runtime.MakeCurrent();
            GameSetup.Register(h.Runtime);
            // The pass before this one ended with the switch at 0 in the same data folder, so it
            // is turned on again before the scene loads.
            PrefStore.SetInt("SFX", 1);
            h.Runtime.LoadScene(scene);
            h.Frames(2);
            var board = GameObject.FindWithTag("soundmanager")!;
            // The procedural clip tells the beds from other sources under the board. The names are
            // then compared in order, so a third bed or a swap also fails.
            var beds = board.GetComponentsInChildren<AudioSource>().Where(a => a.clip is { isProcedural: true }).ToArray();
            Assert.Equal(["Crowd", "Ambience"], beds.Select(b => b.name));
            Assert.All(beds, b => Assert.True(b.isPlaying && !b.mute && b.loop));
            PrefStore.SetInt("SFX", 0);
            // One frame lets the running scene take up the new setting; the same sources must go
            // silent without a reload.
            h.Frames(1);
            Assert.All(beds, b => Assert.True(b.mute));
        }
    }
}
