namespace Quartermile.Engine.Core;

/// <summary>The system clipboard's text (the window host connects it to the desktop; headless it is kept in memory).</summary>
public static class Clipboard
{
    /// <summary>The clipboard text.</summary>
    public static string Text
    {
        get
        {
            var r = EngineRuntime.Require();
            return r.ClipboardReader?.Invoke() ?? r.ClipboardText;
        }
        set
        {
            var r = EngineRuntime.Require();
            r.ClipboardText = value ?? "";
            r.ClipboardWriter?.Invoke(r.ClipboardText);
        }
    }
}
