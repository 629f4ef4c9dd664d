using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Input;
using Quartermile.Engine.Rendering;
using Quartermile.Engine.Storage;
using Quartermile.Race;
using Quartermile.Race.Replay;
using Quartermile.Shell;
using Quartermile.Vehicle;

namespace Quartermile.Scenes;

/// <summary>
/// The race scene's tape parts: the recorder and the tape player, made after the controls and before
/// the cars, so in every step they run between the two: the recorder sees what the controls gave, the
/// car reads what the tape player set. Then the ghost with its gap panel and switch.
/// </summary>
internal static class RaceTapeParts
{
    /// <summary>The ghost's body colour: a pale blue glass.</summary>
    public static readonly Color GhostColor = new(0.55f, 0.8f, 1f, 0.35f);

    /// <summary>The object holding the recorder and the tape player; made right before the cars.</summary>
    public static GameObject Begin()
    {
        var go = new GameObject("Race tape");
        go.AddComponent<TapePlayer>();
        go.AddComponent<TapeRecorder>();
        return go;
    }

    /// <summary>The car model to race: the tape's in a replay or challenge, else the stored choice.</summary>
    public static int CarModel()
    {
        var session = RaceSession.Current;
        return session.Mode != RaceMode.Play && session.Tape is { } tape ? tape.Car.Model : PrefStore.GetInt("menuSelectedCar");
    }

    /// <summary>Wires the tape parts once the controller, the controls and the player's car exist; adds the ghost.</summary>
    public static void Finish(GameObject tapes, startingscript controller, Zeph_MobileButtons controls, GameObject control, GameObject? player, int strip)
    {
        var session = RaceSession.Current;
        var tapePlayer = tapes.GetComponent<TapePlayer>()!;
        tapePlayer.controller = controller;
        tapePlayer.controls = controls;
        var recorder = tapes.GetComponent<TapeRecorder>()!;
        recorder.controller = controller;
        recorder.controls = controls;
        recorder.keep = session.Mode == RaceMode.Play;
        recorder.model = CarModel();
        recorder.enabled = !session.Driven;
        controller.awardsPrize = session.Mode == RaceMode.Play;
        controller.raceAlone = session.Mode == RaceMode.Simulate;
        if (session.Mode == RaceMode.Simulate || player is null) return;

        var ghost = new GameObject("Ghost").AddComponent<GhostCar>();
        ghost.strip = strip;
        ghost.model = CarModel();
        ghost.body = Body(player);
        // With the driving controls: hidden with them under the pause, loss and win panels, which it would cross.
        var panel = UiKit.Panel(control, "Ghost gap", new Vector2(0.5f, 1f), new Vector2(0, -84), new Vector2(200, 46), UiKit.HudPanelColor);
        ghost.gapPanel = panel;
        ghost.gap = UiKit.HudLabel(panel, "Gap", "GHOST", new Vector2(0.5f), Vector2.Zero, new Vector2(190, 40), 30);
        ghost.toggle = UiKit.HudButton(control, "Ghost switch", "GHOST", new Vector2(1f, 1f), new Vector2(-210, -12), new Vector2(110, 64), ghost, nameof(GhostCar.ToggleGhost), KeyCode.G).gameObject;
    }

    // The car's meshes in one translucent colour, nothing else: no body, colliders or scripts.
    private static GameObject Body(GameObject car)
    {
        var root = new GameObject("Ghost body");
        var origin = car.transform;
        root.transform.position = origin.position;
        var material = new Material { name = "Ghost", color = GhostColor };
        foreach (var filter in car.GetComponentsInChildren<MeshFilter>(true))
        {
            if (filter.sharedMesh is null) continue;
            var part = new GameObject("Ghost " + filter.gameObject.name);
            part.transform.SetParent(root.transform, false);
            part.transform.localPosition = origin.InverseTransformPoint(filter.transform.position);
            part.transform.localRotation = Quaternion.Inverse(origin.rotation) * filter.transform.rotation;
            part.transform.localScale = filter.transform.lossyScale;
            part.AddComponent<MeshFilter>().sharedMesh = filter.sharedMesh;
            part.AddComponent<MeshRenderer>().sharedMaterial = material;
        }
        root.SetActive(false);
        return root;
    }
}
