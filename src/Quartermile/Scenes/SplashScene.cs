/*
 * Builds the splash screen in one pass: a dark camera, a canvas with title, tagline, an empty note
 * line and a loading bar, and a script object that runs them. Build itself only creates objects
 * and wires references. Splash receives the note label, while LoadingBar receives both that Splash
 * component and the image it fills, so the widgets have to exist before the script object is put
 * together.
 */
using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;
using Quartermile.Engine.UI;
using Quartermile.Shell;
using Color = Quartermile.Engine.Core.Color;

namespace Quartermile.Scenes;

/// <summary>Build index 0: the splash. Quality from the device's memory, its note, and scene 2 loading behind a bar.</summary>
public sealed class SplashScene : SceneDefinition
{
    /// <inheritdoc />
    public override void Build()
    {
        var eye = new GameObject("Main Camera");
        var camera = eye.AddComponent<Camera>();
        camera.backgroundColor = new Color(0.03f, 0.035f, 0.05f);

        var canvas = UiKit.Canvas("Splash canvas");
        UiKit.Label(canvas, "Title", "QUARTERMILE", UiKit.Centre, new Vector2(0, 90), new Vector2(1000, 120), 96, TextAnchor.MiddleCenter, UiKit.Accent);
        UiKit.Label(canvas, "Tagline", "DRAG RACING", UiKit.Centre, new Vector2(0, 10), new Vector2(800, 40), 28, TextAnchor.MiddleCenter, UiKit.Muted);
        // Starts empty and is handed to Splash further down through its car field, which holds
        // this label and not a vehicle.
        var note = UiKit.Label(canvas, "Quality note", "", UiKit.Bottom, new Vector2(0, 140), new Vector2(1000, 36), 22, TextAnchor.MiddleCenter, UiKit.Muted);

        var track = UiKit.Panel(canvas, "Loading bar", UiKit.Bottom, new Vector2(0, 90), new Vector2(640, 18), new Color(1f, 1f, 1f, 0.12f));
        track.GetComponent<Image>()!.cornerRadius = 9f;
        var fillGo = new GameObject("Loading fill");
        fillGo.transform.SetParent(track.transform, false);
        fillGo.AddComponent<RectTransform>().Stretch();
        var fill = fillGo.AddComponent<Image>();
        fill.color = UiKit.Accent;
        // A filled image draws only the fillAmount share of its rectangle, from 0 to 1. Stretched
        // over the 640-unit track, 0.5 would show 320 units; it starts at 0, an empty bar.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        UiKit.Label(canvas, "Loading", "LOADING", UiKit.Bottom, new Vector2(0, 60), new Vector2(400, 24), 16, TextAnchor.MiddleCenter, UiKit.Muted);

        var script = new GameObject("Splash");
        var splash = script.AddComponent<Splash>();
        splash.car = note;
        var bar = script.AddComponent<LoadingBar>();
        bar.splash = splash;
        bar.fill = fill;
        // The first start stores sound on here, before any screen reads the settings.
        SoundBoards.Build();
    }
}
