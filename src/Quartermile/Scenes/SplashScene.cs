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

        var canvas = MenuUi.Canvas("Splash canvas");
        MenuUi.Label(canvas, "Title", "QUARTERMILE", MenuUi.Centre, new Vector2(0, 90), new Vector2(1000, 120), 96, TextAnchor.MiddleCenter, MenuUi.Accent);
        MenuUi.Label(canvas, "Tagline", "DRAG RACING", MenuUi.Centre, new Vector2(0, 10), new Vector2(800, 40), 28, TextAnchor.MiddleCenter, MenuUi.Muted);
        var note = MenuUi.Label(canvas, "Quality note", "", MenuUi.Bottom, new Vector2(0, 140), new Vector2(1000, 36), 22, TextAnchor.MiddleCenter, MenuUi.Muted);

        var track = MenuUi.Panel(canvas, "Loading bar", MenuUi.Bottom, new Vector2(0, 90), new Vector2(640, 18), new Color(1f, 1f, 1f, 0.12f));
        track.GetComponent<Image>()!.cornerRadius = 9f;
        var fillGo = new GameObject("Loading fill");
        fillGo.transform.SetParent(track.transform, false);
        fillGo.AddComponent<RectTransform>().Stretch();
        var fill = fillGo.AddComponent<Image>();
        fill.color = MenuUi.Accent;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        MenuUi.Label(canvas, "Loading", "LOADING", MenuUi.Bottom, new Vector2(0, 60), new Vector2(400, 24), 16, TextAnchor.MiddleCenter, MenuUi.Muted);

        var script = new GameObject("Splash");
        var splash = script.AddComponent<Splash>();
        splash.car = note;
        var bar = script.AddComponent<LoadingBar>();
        bar.splash = splash;
        bar.fill = fill;
    }
}
