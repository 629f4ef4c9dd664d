using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Input;
using Quartermile.Engine.Rendering;

namespace Quartermile.Engine.Physics;

/// <summary>Delivers OnMouseDown to the scripts on the collider under the pointer when the primary button goes down.</summary>
/// <remarks>Attached by the physics once a script that handles OnMouseDown is added.</remarks>
public sealed class MouseDownSystem : EngineSystem
{
    /// <summary>After the UI, so a press the UI takes can be skipped.</summary>
    public override int Order => 100;

    /// <summary>Optional test: true when the pointer is over a UI element that takes the press (the input's own test when unset).</summary>
    public Func<Vector2, bool>? PointerOverUi { get; set; }

    /// <summary>The ray from a camera through a screen point (pixels, top-left origin).</summary>
    public static (Vector3 Origin, Vector3 Direction) ScreenRay(Camera camera, Vector2 screenPoint, int screenWidth, int screenHeight)
    {
        float w = Math.Max(1, screenWidth), h = Math.Max(1, screenHeight);
        float t = MathF.Tan(camera.fieldOfView * Mathf.Deg2Rad * 0.5f);
        float nx = screenPoint.X / w * 2f - 1f;
        float ny = 1f - screenPoint.Y / h * 2f;
        var local = new Vector3(nx * t * (w / h), ny * t, 1f);
        var t2 = camera.transform;
        return (t2.position, Vector3.Normalize(Vector3.Transform(local, t2.rotation)));
    }

    /// <inheritdoc />
    protected internal override void BeforeUpdate()
    {
        var input = Runtime.Input;
        if (!input.GetKeyDown(KeyCode.Mouse0)) return;
        var pointer = input.PointerPosition;
        if ((PointerOverUi ?? input.PointerOverUi)?.Invoke(pointer) == true) return;
        var camera = Camera.main;
        if (camera is null) return;
        var (origin, direction) = ScreenRay(camera, pointer, Runtime.ScreenWidth, Runtime.ScreenHeight);
        if (!Runtime.GetSystem<PhysicsSystem>().Raycast(origin, direction, out var hit, camera.farClipPlane, Quartermile.Engine.Physics.Physics.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal))
            return;
        var target = hit.collider?.gameObject;
        if (target is null) return;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Script s && s.Hooks.OnMouseDown) s.SendMouseDown();
    }
}
