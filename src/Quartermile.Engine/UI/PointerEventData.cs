using System.Numerics;

namespace Quartermile.Engine.UI;

/// <summary>A pointer event: where (pixels, origin bottom-left like Input.mousePosition), which pointer and which button.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position now.</summary>
    public Vector2 position;

    /// <summary>Where the press began.</summary>
    public Vector2 pressPosition;

    /// <summary>Movement since the last event.</summary>
    public Vector2 delta;

    /// <summary>−1 for the mouse, the finger id for a touch, −100 for a key or gamepad binding.</summary>
    public int pointerId;

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public int button;

    /// <summary>The object under the pointer when the event was sent, if any.</summary>
    public Core.GameObject? pointerEnter;

    /// <summary>The object that took the press, if any.</summary>
    public Core.GameObject? pointerPress;
}
