using Quartermile.Vehicle;

namespace Quartermile.Tests.Vehicle;

public sealed class CameraSpeedCuesTests
{
    private const float Dt = 1f / 60f;

    // Runs a speed trace (km/h at time t) with the nitrous burning over [nitrousFrom, nitrousTo); returns the largest
    // field-of-view offset and shake seen over [from, to).
    private static (float Fov, float Shake) Peak(Func<float, float> speed, float seconds, float from, float to, float nitrousFrom = -1f, float nitrousTo = -1f)
    {
        var cues = new CameraSpeedCues();
        float fov = 0f, shake = 0f;
        for (float t = 0f; t < seconds; t += Dt)
        {
            cues.Step(Dt, speed(t), t >= nitrousFrom && t < nitrousTo);
            if (t < from || t >= to) continue;
            fov = MathF.Max(fov, cues.FieldOfViewOffset);
            shake = MathF.Max(shake, cues.Shake.Length());
        }
        return (fov, shake);
    }

    [Theory]
    // standing, then a launch at 1 s pulling 40 km/h a second: a kick and a jolt just after it, gone a second later
    [InlineData("launch", 1.0f, 1.4f, 4f, 0.02f)]
    [InlineData("after the launch", 2.6f, 3.0f, -1f, -1f)]
    // cruising at 100 km/h steadily: no kick, no shake
    [InlineData("cruise", 0.5f, 3f, -1f, -1f)]
    public void A_launch_kicks_and_shakes_the_view_once_then_it_settles(string phase, float from, float to, float minFov, float minShake)
    {
        Func<float, float> trace = phase == "cruise" ? _ => 100f : t => t < 1f ? 0f : MathF.Min(60f, (t - 1f) * 40f);
        var (fov, shake) = Peak(trace, 3f, from, to);
        if (minFov > 0f)
        {
            Assert.True(fov >= minFov, $"{phase}: view widened only {fov:0.0} degrees");
            Assert.True(shake >= minShake, $"{phase}: shake {shake:0.000} m");
        }
        else
        {
            // What is left is the steady widening with speed (a few degrees at most) and no shake.
            Assert.True(fov < 3f, $"{phase}: view still {fov:0.0} degrees wide");
            Assert.Equal(0f, shake);
        }
    }

    [Fact]
    public void Nitrous_kicks_on_opening_rumbles_while_it_burns_and_lets_go_after()
    {
        Func<float, float> trace = _ => 150f;
        var calm = Peak(trace, 4f, 0.5f, 1f, nitrousFrom: 1f, nitrousTo: 2.5f);
        var burning = Peak(trace, 4f, 1f, 1.3f, nitrousFrom: 1f, nitrousTo: 2.5f);
        var rumble = Peak(trace, 4f, 2f, 2.5f, nitrousFrom: 1f, nitrousTo: 2.5f);
        var after = Peak(trace, 4f, 3.5f, 4f, nitrousFrom: 1f, nitrousTo: 2.5f);
        Assert.True(burning.Fov > calm.Fov + 5f, $"nitrous kick {burning.Fov:0.0} vs {calm.Fov:0.0}");
        Assert.InRange(rumble.Shake, 0.01f, 0.05f);
        Assert.Equal(0f, after.Shake);
        Assert.InRange(after.Fov, calm.Fov - 0.5f, calm.Fov + 0.5f);
    }
}
