using Quartermile.Engine.Core;

namespace Quartermile.Engine.UI;

/// <summary>The immediate panel, for use inside OnGUI: labels, boxes and buttons at window positions (pixels, top-left origin).</summary>
public static class GUI
{
    internal static ImmediateGui State => EngineRuntime.Require().GetSystem<UISystem>().Gui;

    /// <summary>Text colour of labels.</summary>
    public static Color contentColor { get => State.ContentColor; set => State.ContentColor = value; }

    /// <summary>Font size in pixels.</summary>
    public static int fontSize { get => State.FontSize; set => State.FontSize = Math.Clamp(value, 6, 200); }

    /// <summary>A text label.</summary>
    public static void Label(Rect position, string text) => State.Label(position, text ?? "", contentColor);

    /// <summary>A panel with an optional title.</summary>
    public static void Box(Rect position, string text) => State.Box(position, text ?? "");

    /// <summary>A button; true on the frame it is clicked (pressed and released on it).</summary>
    public static bool Button(Rect position, string text) => State.Button(position, text ?? "");
}

/// <summary>The immediate panel with automatic layout: controls stack downwards inside an area.</summary>
public static class GUILayout
{
    /// <summary>Starts an area; following controls stack inside it.</summary>
    public static void BeginArea(Rect screenRect) => GUI.State.BeginArea(screenRect);

    /// <summary>Ends the innermost area.</summary>
    public static void EndArea() => GUI.State.EndArea();

    /// <summary>A label on the next row.</summary>
    public static void Label(string text)
    {
        var s = GUI.State;
        GUI.Label(s.NextRect(s.FontSize * 1.4f), text);
    }

    /// <summary>A button on the next row; true on the frame it is clicked.</summary>
    public static bool Button(string text)
    {
        var s = GUI.State;
        return GUI.Button(s.NextRect(s.FontSize * 2f), text);
    }

    /// <summary>Empty space before the next row.</summary>
    public static void Space(float pixels) => GUI.State.Space(pixels);
}
