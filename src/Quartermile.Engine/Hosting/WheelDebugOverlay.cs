/*
 * Draws the state of each wheel reported by the physics system into the renderer's debug view, and
 * draws nothing when the runtime has no physics system. The window host gives Draw to its renderer
 * as the default physics debug drawing.
 */
using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;
using Quartermile.Engine.Rendering;

namespace Quartermile.Engine.Hosting;

/// <summary>The F4 view of the wheels: suspension axis, contact point, tyre directions coloured by slip and the load.</summary>
internal static class WheelDebugOverlay
{
    public static void Draw(EngineRuntime runtime, IDebugDraw draw)
    {
        var physics = runtime.FindSystem<PhysicsSystem>();
        if (physics is null) return;
        foreach (ref readonly var w in physics.DebugWheels)
        {
            draw.Point(w.Center, 0.08f, Color.white);
            if (!w.Grounded)
            {
                draw.Line(w.Center, w.Center - w.Up * 0.5f, Color.gray);
                continue;
            }
            draw.Line(w.Center, w.Point, w.BottomedOut ? Color.red : Color.yellow);
            draw.Point(w.Point, 0.06f, Color.yellow);
            // Only the size of the slip matters, so −0.5 and 0.5 both give the halfway colour, and
            // anything past 1 stays at the end colour.
            float fs = Math.Clamp(MathF.Abs(w.ForwardSlip), 0f, 1f), ss = Math.Clamp(MathF.Abs(w.SidewaysSlip), 0f, 1f);
            draw.Line(w.Point, w.Point + w.ForwardDir * 0.6f, Color.Lerp(Color.green, Color.red, fs));
            draw.Line(w.Point, w.Point + w.SidewaysDir * 0.4f, Color.Lerp(Color.cyan, Color.magenta, ss));
            // Load is the share of the whole body's weight on this wheel: 4905 N under 1000 kg
            // gives 0.5, a line half a unit long. A zero mass gives 0 instead of a division by
            // zero.
            float load = w.BodyMass > 0f ? w.SuspensionForce / (w.BodyMass * 9.81f) : 0f;
            draw.Line(w.Point, w.Point + w.Up * Math.Clamp(load, 0f, 2f), new Color(0.4f, 0.6f, 1f));
        }
    }
}
