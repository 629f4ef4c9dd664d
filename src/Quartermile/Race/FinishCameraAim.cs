using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;

namespace Quartermile.Race;

/// <summary>
/// Keeps a fixed trackside camera pointed at the player's car (the finish camera). As the car rolls out past the line
/// and by the camera, the view widens so the whole car stays in the frame, then narrows back to its own as it rolls away.
/// </summary>
public sealed class FinishCameraAim : Script
{
    /// <summary>Height above the car's origin to aim at, metres.</summary>
    public float aimHeight = 0.6f;
    /// <summary>Metres of the scene the view spans at the car, at least, and the widest view, degrees.</summary>
    public float carFrame = 5f, widestView = 75f;
    /// <summary>How fast the view follows, per second (exponential).</summary>
    public float zoomSharpness = 6f;

    private Camera? _camera;
    private float _ownView;

    protected override void Start()
    {
        _camera = GetComponent<Camera>();
        if (_camera is not null) _ownView = _camera.fieldOfView;
    }

    protected override void LateUpdate()
    {
        var player = GameObject.FindWithTag("Player");
        if (player is null) return;
        var target = player.transform.position + new System.Numerics.Vector3(0, aimHeight, 0);
        transform.LookAt(target);
        if (_camera is null) return;
        float distance = MathF.Max(0.5f, System.Numerics.Vector3.Distance(transform.position, target));
        float wanted = Math.Clamp(2f * MathF.Atan(carFrame * 0.5f / distance) * Mathf.Rad2Deg, _ownView, MathF.Max(_ownView, widestView));
        _camera.fieldOfView += (wanted - _camera.fieldOfView) * (1f - MathF.Exp(-zoomSharpness * Time.unscaledDeltaTime));
    }
}
