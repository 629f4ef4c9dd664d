using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Input;

namespace Quartermile.Race.Autoplay;

/// <summary>
/// A scripted player that holds keys over fixed stretches of game time, whatever the car does: the same
/// inputs at any frame rate. Each key state is set for the end of the coming frame, so a press at a time
/// every frame rate reaches (a multiple of 1/6 s at 30, 60 and 144 frames a second) is read by the same
/// physics steps at every rate.
/// </summary>
public sealed class TimelineAutoplay(float frameSeconds, params (KeyCode Key, float From, float To)[] presses) : IAutoplay
{
    /// <summary>The stretches of game time each key is held.</summary>
    public IReadOnlyList<(KeyCode Key, float From, float To)> Presses => presses;

    public void BeforeFrame(EngineRuntime runtime)
    {
        double next = runtime.Clock.GameTime + frameSeconds * runtime.Clock.TimeScale;
        for (int i = 0; i < presses.Length; i++)
        {
            var key = presses[i].Key;
            bool held = false;
            for (int j = 0; j < presses.Length; j++)
                if (presses[j].Key == key && next >= presses[j].From - 1e-6 && next < presses[j].To - 1e-6) held = true;
            runtime.Input.SetKey(key, held);
        }
    }

    /// <summary>
    /// A whole run on a timeline: the throttle floored from <paramref name="gasFrom"/> (on the line, so the engine
    /// climbs towards the launch band), a gear-up tap every <paramref name="shiftEvery"/> seconds after the green and
    /// nitrous from <paramref name="nitrousFrom"/>.
    /// </summary>
    public static TimelineAutoplay Run(float frameSeconds, float gasFrom, float shiftEvery, int shifts, float nitrousFrom)
    {
        var list = new List<(KeyCode, float, float)>
        {
            (RaceAutoplay.Gas, gasFrom, 1000f),
            (RaceAutoplay.Nitrous, nitrousFrom, 1000f),
        };
        for (int i = 1; i <= shifts; i++)
        {
            float at = StartLights.ReleaseAt + i * shiftEvery;
            list.Add((RaceAutoplay.GearUp, at, at + 1f / 6f));
        }
        return new TimelineAutoplay(frameSeconds, [.. list]);
    }
}
