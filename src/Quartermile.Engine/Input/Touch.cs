using System.Numerics;

namespace Quartermile.Engine.Input;

/// <summary>Phase of a touch point.</summary>
public enum TouchPhase
{
    /// <summary>Touched down this frame.</summary>
    Began,
    /// <summary>Moved.</summary>
    Moved,
    /// <summary>Held still.</summary>
    Stationary,
    /// <summary>Lifted this frame.</summary>
    Ended,
    /// <summary>Lost.</summary>
    Canceled,
}

/// <summary>One touch point; positions in pixels with the origin at the bottom left.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, TouchPhase phase);
