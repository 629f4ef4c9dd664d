/*
 * Builds the opening card: a dark camera, a canvas with one large caption, and a VersionCard
 * script. The caption is left without text here; the script is given the title, a hold of three
 * seconds and the label to work on.
 */
using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;
using Quartermile.Engine.UI;
using Quartermile.Shell;

namespace Quartermile.Scenes;

/// <summary>The opening card: the game's name and version.</summary>
public sealed class TitleCardScene : SceneDefinition
{
    /// <inheritdoc />
    public override void Build()
    {
        var cameraGo = new GameObject("Camera");
        cameraGo.AddComponent<Camera>().backgroundColor = new Color(0.05f, 0.06f, 0.09f);

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var labelGo = new GameObject("Caption");
        var rect = labelGo.AddComponent<RectTransform>();
        labelGo.transform.SetParent(canvas.transform, false);
        // The anchors span the full width at half height, so a sizeDelta of (0, 120) means as wide
        // as the canvas and 120 units tall, whatever the screen's width.
        rect.anchorMin = new Vector2(0, 0.5f);
        rect.anchorMax = new Vector2(1, 0.5f);
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(0, 120);
        var label = labelGo.AddComponent<Text>();
        label.fontSize = 64;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = new Color(1f, 0.55f, 0.1f);
        label.shadow = true;

        var card = new GameObject("Title card");
        var script = card.AddComponent<VersionCard>();
        script.title = "Quartermile";
        script.holdSeconds = 3f;
        script.label = label;
    }
}
