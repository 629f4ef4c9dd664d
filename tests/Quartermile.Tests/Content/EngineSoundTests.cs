/*
 * Renders engine sound without a sound device and judges it by measurement. The theory test drives
 * a player car's own sound code in a test world, silences all of its sources but one layer, pulls
 * samples from the mixer and compares the pitch found by PitchEstimate with the firing frequency.
 * The other test leaves the car out, generates two V8 tones directly and compares how their energy
 * is spread. The layers of one car are joined over all speeds and saved as a WAV once every speed
 * has passed.
 */
using Quartermile.Content.Sounds;
using Quartermile.Engine.Audio;
using Quartermile.Tests.Vehicle;
using Quartermile.Vehicle;
using Xunit.Abstractions;

namespace Quartermile.Tests.Content;

public sealed class EngineSoundTests(ITestOutputHelper output)
{
    private const int Rate = AudioMixer.OutputRate;

    /// <summary>Where the rendered layers are written, to listen to them.</summary>
    private static string RenderFolder => Path.Combine(AppContext.BaseDirectory, "rendered-sound");

    /// <summary>
    /// Public because the public theory method takes it as a parameter, and a parameter type may
    /// not be less accessible than its method.
    /// </summary>
    public enum Layer { On, Off, Idle }

    // Player cars by showroom index: the hatch is a four, the coupé a six, the muscle car a V8, the
    // supercar a V10, the hypercar a V12.
    [Theory]
    [InlineData(0, 4, Layer.On, new[] { 2500f, 4500f, 7000f })]
    [InlineData(0, 4, Layer.Off, new[] { 2000f, 5500f })]
    [InlineData(0, 4, Layer.Idle, new[] { 900f, 1800f })]
    [InlineData(2, 6, Layer.On, new[] { 2500f, 6000f })]
    [InlineData(2, 6, Layer.Idle, new[] { 900f })]
    [InlineData(4, 8, Layer.On, new[] { 2500f, 6000f })]
    [InlineData(4, 8, Layer.Off, new[] { 3000f })]
    [InlineData(4, 8, Layer.Idle, new[] { 900f })]
    [InlineData(6, 10, Layer.On, new[] { 2500f, 6000f })]
    [InlineData(6, 10, Layer.Off, new[] { 4000f })]
    [InlineData(7, 12, Layer.On, new[] { 2500f, 6000f })]
    [InlineData(7, 12, Layer.Idle, new[] { 900f })]
    public void Each_layer_sounds_at_the_firing_frequency_of_the_engine_speed(int car, int cylinders, Layer layer, float[] rpms)
    {
        using var world = new VehicleWorld(strip: false);
        var c = world.Player(car);
        world.Seconds(2.5);
        c.enabled = false; // the figures are set here
        var solo = layer switch { Layer.On => c.engineSoundOn!, Layer.Off => c.engineSoundOff!, _ => c.engineSoundIdle! };
        foreach (var source in c.GetComponentsInChildren<AudioSource>()) source.mute = source != solo;
        var mixer = world.Runtime.GetSystem<AudioSystem>().Mixer;
        var all = new List<float>();
        foreach (float rpm in rpms)
        {
            c.gasInput = layer == Layer.On ? 1f : 0f;
            c.engineRPM = rpm;
            // Five steps of 0.02 s give the sound code 0.1 s of simulated time at the new figures
            // before anything is rendered.
            for (int i = 0; i < 5; i++) c.EngineSounds(0.02f);
            // Set after EngineSounds, so that the peak check below measures the layer at full
            // volume whatever level that call left.
            solo.volume = 1f;
            world.H.Frames(1);
            var left = Render(mixer, 1.5f);
            all.AddRange(left);

            // In a four-stroke engine each cylinder fires once in two turns. A four at 4500 rpm
            // turns 75 times a second and fires at 150 Hz; a V12 at 6000 rpm fires at 600 Hz,
            // still inside the 20 to 1000 Hz that is searched.
            float firing = rpm / 60f * cylinders / 2f;
            // The first quarter second is skipped as settling time. The 1.25 s left must hold at
            // least the 32768 samples PitchEstimate asks for, or it throws.
            float heard = PitchEstimate.Fundamental(left.AsSpan(Rate / 4), Rate, 20f, 1000f);
            output.WriteLine($"{c.name} {layer} at {rpm} rpm: firing {firing:0.0} Hz, heard {heard:0.0} Hz");
            Assert.InRange(heard, firing * 0.97f, firing * 1.03f);
            float peak = left.Max(MathF.Abs);
            Assert.InRange(peak, 0.1f, 0.95f); // audible, never clipping
        }
        WavFile.Write(Path.Combine(RenderFolder, $"car{car}-{layer}.wav"), all.ToArray(), Rate);
    }

    [Fact]
    public void On_load_sounds_brighter_and_raspier_than_off_load()
    {
        // Same engine and speed: on load the note carries far more of its energy above 1.5 kHz (the rasp);
        // off load it is dark.
        float rpm = 4500f;
        var on = Generate(VehicleSounds.Tone(VehicleSounds.EngineVoice.V8, SoundSynth.EngineLayer.OnLoad), rpm);
        var off = Generate(VehicleSounds.Tone(VehicleSounds.EngineVoice.V8, SoundSynth.EngineLayer.OffLoad), rpm);
        double onBright = HighShare(on), offBright = HighShare(off);
        output.WriteLine($"energy above 1.5 kHz: on load {onBright:P1}, off load {offBright:P1}");
        Assert.True(onBright > 2 * offBright, $"on load {onBright:P1} is not brighter than off load {offBright:P1}");
        Assert.True(onBright > 0.05, "on load has next to no rasp");
    }

    private static float[] Generate(EngineTone tone, float rpm)
    {
        var g = new EngineSound(tone, 5);
        var s = new float[Rate];
        float pitch = rpm / EngineTone.BaseRpm;
        // One generator renders all the blocks, so its state carries over from each to the next;
        // Math.Min shortens the last block to end with the buffer.
        for (int at = 0; at < s.Length; at += 1024) g.Render(s.AsSpan(at, Math.Min(1024, s.Length - at)), Rate, pitch, pitch);
        return s;
    }

    // Share of the signal's energy left after a one-pole high-pass at 1.5 kHz.
    private static double HighShare(float[] s)
    {
        // k is the share of the old value the low-pass keeps per sample, for instance about 0.82
        // at 48000 samples a second. What the low-pass does not follow, x - low, is the high part.
        float k = MathF.Exp(-MathF.Tau * 1500f / Rate), low = 0f;
        double all = 0, high = 0;
        foreach (float x in s)
        {
            low = (1 - k) * x + k * low;
            all += x * x;
            high += (x - low) * (x - low);
        }
        return high / all;
    }

    /// <summary>
    /// Pulls the sound block by block and keeps the left channel: samples are interleaved, so frame
    /// i has its left value at i * 2. The last block may be shorter than 2048 frames.
    /// </summary>
    internal static float[] Render(AudioMixer mixer, float seconds)
    {
        int frames = (int)(seconds * Rate);
        var stereo = new float[2048 * 2];
        var left = new float[frames];
        for (int at = 0; at < frames; at += 2048)
        {
            int n = Math.Min(2048, frames - at);
            mixer.Render(stereo, n);
            for (int i = 0; i < n; i++) left[at + i] = stereo[i * 2];
        }
        return left;
    }
}
