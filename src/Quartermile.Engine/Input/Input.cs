using System.Numerics;
using Quartermile.Engine.Core;

namespace Quartermile.Engine.Input;

/// <summary>The running engine's input, as scripts read it.</summary>
public static class Input
{
    private static InputSystem State => EngineRuntime.Require().Input;

    /// <summary>Held this frame.</summary>
    public static bool GetKey(KeyCode key) => State.GetKey(key);

    /// <summary>Went down this frame.</summary>
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);

    /// <summary>Went up this frame.</summary>
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);

    /// <summary>Smoothed named axis, −1..1.</summary>
    public static float GetAxis(string name) => State.GetAxis(name);

    /// <summary>Raw named axis.</summary>
    public static float GetAxisRaw(string name) => State.GetAxisRaw(name);

    /// <summary>Pointer position in pixels with the origin at the bottom left.</summary>
    public static Vector3 mousePosition
    {
        get
        {
            var s = State;
            var p = s.PointerPosition;
            return new Vector3(p.X, s.ScreenHeight - p.Y, 0f);
        }
    }

    /// <summary>Mouse button held (0 left, 1 right, 2 middle).</summary>
    public static bool GetMouseButton(int button) => State.GetKey(KeyCode.Mouse0 + button);

    /// <summary>Mouse button went down this frame.</summary>
    public static bool GetMouseButtonDown(int button) => State.GetKeyDown(KeyCode.Mouse0 + button);

    /// <summary>Mouse button went up this frame.</summary>
    public static bool GetMouseButtonUp(int button) => State.GetKeyUp(KeyCode.Mouse0 + button);

    /// <summary>Number of touch points.</summary>
    public static int touchCount => State.Touches.Count;

    /// <summary>A touch point (positions with the origin at the bottom left).</summary>
    public static Touch GetTouch(int index)
    {
        var s = State;
        var t = s.Touches[index];
        return t with { position = new Vector2(t.position.X, s.ScreenHeight - t.position.Y) };
    }

    /// <summary>Device tilt in g; zero where there is no sensor.</summary>
    public static Vector3 acceleration => State.Acceleration;

    /// <summary>Text typed this frame.</summary>
    public static string inputString => State.TypedText;

    /// <summary>Any key or button held.</summary>
    public static bool anyKey
    {
        get
        {
            var s = State;
            for (var k = KeyCode.None + 1; k < KeyCode.Count; k++)
                if (s.GetKey(k)) return true;
            return false;
        }
    }
}
