/*
 * Checks that a throttle key reaches the wheels without extra delay, using the real race scene 4.
 * A probe script records the largest wheel torque after each physics step; the test waits for the
 * start lights, confirms zero torque at rest, presses W and examines the first step of a later
 * frame.
 */
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Input;
using Quartermile.Engine.Physics;
using Quartermile.Vehicle;

namespace Quartermile.Tests.Race;

public sealed class InputLatencyTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qm-latency-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>After every other script's physics step: the frame and the player's largest wheel torque.</summary>
    [ExecutionOrder(int.MaxValue)]
    private sealed class TorqueProbe : Script
    {
        /// <summary>
        /// Assigned after the component is added; until then no steps are recorded.
        /// </summary>
        public Zeph_CarControllerV3? car;
        public readonly List<(int Frame, float Torque)> steps = new();

        protected override void FixedUpdate()
        {
            if (car is null) return;
            float torque = 0f;
            // Starting from 0, a missing collider or a negative torque counts as 0.
            foreach (var w in car.allWheelColliders) torque = MathF.Max(torque, w.wheelCollider?.motorTorque ?? 0f);
            steps.Add((Time.frameCount, torque));
        }
    }

    [Fact]
    public void The_throttle_pressed_in_a_frame_drives_the_wheels_in_the_next_physics_step()
    {
        using var h = new SceneHarness(options: new EngineOptions { DataFolder = _folder, Seed = 3 });
        GameSetup.Register(h.Runtime);
        h.Runtime.LoadScene(4);
        Zeph_CarControllerV3? car = null;
        // Both conditions are needed: control handed over and the body no longer frozen.
        Assert.True(h.RunUntil(() => (car = GameObject.FindWithTag("Player")?.GetComponent<Zeph_CarControllerV3>()) is { canControl: true }
            && car.GetComponent<Rigidbody>()!.constraints != RigidbodyConstraints.FreezeAll, 15), "the start lights released the player");
        var probe = new GameObject("probe").AddComponent<TorqueProbe>();
        probe.car = car;
        h.Seconds(0.5);
        Assert.All(probe.steps, s => Assert.Equal(0f, s.Torque));

        h.Step("press the throttle", () => h.Runtime.Input.SetKey(KeyCode.W, true));
        h.Frames(1);
        int pressedIn = Time.frameCount;
        // A frame can pass without a physics step, so this waits for one instead of assuming that
        // the next frame has it.
        Assert.True(h.RunUntil(() => probe.steps[^1].Frame > pressedIn, 1), "a physics step followed");
        var first = probe.steps.First(s => s.Frame > pressedIn);
        Assert.True(first.Torque > 0f, $"wheel torque {first.Torque} in the first physics step after the press");
    }
}
