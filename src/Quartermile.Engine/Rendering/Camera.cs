using System.Numerics;
using Quartermile.Engine.Core;

namespace Quartermile.Engine.Rendering;

/// <summary>What a camera clears the screen to.</summary>
public enum CameraClearFlags
{
    /// <summary>A solid background colour.</summary>
    SolidColor,
    /// <summary>Only depth (and stencil): the colour left from before stays, so the scene must cover the whole view.</summary>
    Depth,
}

/// <summary>A perspective camera. The enabled camera with the highest depth draws the frame.</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    /// <summary>Near clipping distance in metres.</summary>
    public float nearClipPlane = 0.3f;

    /// <summary>Far clipping distance in metres.</summary>
    public float farClipPlane = 1000f;

    /// <summary>Draw priority: the highest enabled one draws.</summary>
    public float depth;

    /// <summary>The clear colour.</summary>
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f);

    /// <summary>What is cleared before drawing.</summary>
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;

    /// <summary>The enabled camera tagged "MainCamera" with the highest depth, else the highest-depth enabled camera.</summary>
    public static Camera? main => EngineRuntime.Current?.FindSystem<RenderSystem>()?.MainCamera;

    /// <summary>Width / height of the view.</summary>
    public float aspect => Screen.height > 0 ? Screen.width / (float)Screen.height : 16f / 9f;

    /// <inheritdoc />
    protected internal override void OnActivated() => Runtime.GetSystem<RenderSystem>().Cameras.Add(this);

    /// <inheritdoc />
    protected internal override void OnDeactivated() => Runtime.GetSystem<RenderSystem>().Cameras.Remove(this);

    /// <summary>World to camera space, left-handed (camera looks along +z).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            Matrix4x4.Invert(world, out var inv);
            return inv;
        }
    }

    /// <summary>Projects a world point to screen pixels (origin bottom-left, z = distance along the view).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, worldToCameraMatrix);
        float t = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        float w = Screen.width, h = Screen.height;
        if (MathF.Abs(p.Z) < 1e-6f) return new Vector3(w * 0.5f, h * 0.5f, 0f);
        float nx = p.X / (p.Z * t * aspect), ny = p.Y / (p.Z * t);
        return new Vector3((nx + 1f) * 0.5f * w, (ny + 1f) * 0.5f * h, p.Z);
    }
}
