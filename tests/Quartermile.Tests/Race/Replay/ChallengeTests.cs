/*
 * Follows run codes from the clipboard into the game, within one runtime. Three bad codes are
 * pasted first and must leave the player in scene 3 with a message giving the reason. Then a strip
 * is unlocked and a good code is pasted, which must start a challenge on that strip with a ghost,
 * the code's car set-up and no prize. The order matters, as the later steps build on the state
 * left by the earlier ones.
 */
using Quartermile.Engine.Core;
using Quartermile.Race.Replay;
using Quartermile.Scenes;

namespace Quartermile.Tests.Race.Replay;

public sealed class ChallengeTests : IDisposable
{
    /// <summary>
    /// A new folder for the test, so no strip is unlocked by an earlier save.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qm-challenge-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deleting a missing folder throws, so it is checked for first.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_pasted_code_races_its_run_as_a_ghost_without_a_prize_and_a_bad_one_is_refused()
    {
        using var runtime = new EngineRuntime(new EngineOptions { DataFolder = _folder, Seed = 3, Headless = true });
        GameSetup.Register(runtime);
        runtime.LoadScene(3);
        runtime.RunFrame(0.02f);
        var paste = EngineObject.FindObjectOfType<RunCodePaste>()!;
        // A shared run with the car's top engine: the challenge races that set-up, whatever this player has fitted.
        var sample = RunCodeTests.Sample();
        // The tapes are written out field by field; only the nested Car is copied using a with
        // expression, which leaves the sample as it was.
        var good = new RunTape
        {
            Strip = sample.Strip, StepSeconds = sample.StepSeconds, Car = sample.Car with { MaxSpeed = 155f, Torque = 1060 }, Opponent = sample.Opponent,
            Gas = sample.Gas, Brake = sample.Brake, Boost = sample.Boost, Flags = sample.Flags, Result = sample.Result, EtMillis = sample.EtMillis,
        };
        // Differs from the good tape's inputs only in the torque, so the refusal can be pinned on
        // that value.
        var outside = new RunTape
        {
            Strip = good.Strip, StepSeconds = good.StepSeconds, Car = good.Car with { Torque = 99999 }, Opponent = good.Opponent,
            Gas = good.Gas, Brake = good.Brake, Boost = good.Boost, Flags = good.Flags,
        };
        // Here the car is acceptable and the strip is the obstacle: 6 has not been unlocked in
        // this folder.
        var locked = new RunTape
        {
            Strip = 6, StepSeconds = good.StepSeconds, Car = good.Car, Opponent = good.Opponent,
            Gas = good.Gas, Brake = good.Brake, Boost = good.Boost, Flags = good.Flags,
        };
        // Pairs each code with words its message must contain, so a code refused for the wrong
        // reason fails too.
        foreach (var (code, words) in new[]
        {
            ("not a code at all", "not a run code"), (RunTapeFormat.ToCode(outside), "engine torque"), (RunTapeFormat.ToCode(locked), "not unlocked"),
        })
        {
            runtime.ClipboardText = code;
            paste.Paste();
            // A frame runs before the scene is checked, to give a load started by mistake the
            // chance to show.
            runtime.RunFrame(0.02f);
            Assert.StartsWith("Run code refused: ", paste.LastMessage);
            Assert.Contains(words, paste.LastMessage);
            Assert.Equal(3, runtime.ActiveScene.buildIndex);
        }

        // The first strip unlocked (it is free), as a player does before racing it.
        var map = EngineObject.FindObjectOfType<Quartermile.Levels.LevelSelection>()!;
        // Select, open the lock, then buy: BuyLevel takes no index, so it relies on the calls
        // before it.
        map.LevelIndexClick(0);
        map.LockLevelClick(0);
        map.BuyLevel();
        runtime.RunFrame(0.02f);
        runtime.ClipboardText = RunTapeFormat.ToCode(good);
        paste.Paste();
        // Two frames go by before the scene is checked, because the new strip need not be active
        // as soon as Paste returns.
        runtime.RunFrame(0.02f);
        runtime.RunFrame(0.02f);
        Assert.Equal(good.Strip, runtime.ActiveScene.buildIndex);
        Assert.Equal(RaceMode.Challenge, RaceSession.Current.Mode);
        Assert.False(RaceStripScene.Last!.Controller.awardsPrize);
        var ghost = EngineObject.FindObjectOfType<GhostCar>()!;
        // Comparing the encoded forms covers all that the format stores, without listing the
        // tape's fields here.
        Assert.Equal(RunTapeFormat.Encode(good), RunTapeFormat.Encode(ghost.Tape!));
        runtime.RunFrame(0.02f);
        // 1060 is the torque written into the good tape above, so the player's own car must have
        // taken it from the code.
        Assert.Equal(1060f, GameObject.FindWithTag("Player")!.GetComponent<Quartermile.Vehicle.Zeph_CarControllerV3>()!.engineTorque);
        Assert.Empty(runtime.Log.Errors);
    }
}
