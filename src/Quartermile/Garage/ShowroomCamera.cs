using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;

namespace Quartermile.Garage;

/// <summary>
/// Frames the car on the showroom turntable from a three-quarter view: the camera stands <see cref="distance"/> metres
/// from the deck's centre and aims off it so the car's middle lands near <see cref="screenShift"/> (fractions of the
/// half screen, +x right, +y up), clear of the panels beside it. While <see cref="altPage"/> is open the framing eases
/// to <see cref="altShift"/> and <see cref="altDistance"/> (the garage page's panels stand elsewhere).
/// </summary>
public sealed class ShowroomCamera : Script
{
    public float distance = 7.6f;
    public Vector2 screenShift;
    /// <summary>The page whose panels want the other framing, or null.</summary>
    public GameObject? altPage;
    public float altDistance = 9f;
    public Vector2 altShift;
    /// <summary>How fast the framing eases between the two, per second (exponential).</summary>
    public float easeRate = 5f;

    /// <summary>The deck-centre point the camera frames, and the direction it looks from.</summary>
    public static readonly Vector3 Centre = new(0f, 0.75f, 0f), From = Vector3.Normalize(new Vector3(0.64f, 0.26f, -0.72f));

    private Camera? _camera;
    private Vector2 _shift;
    private float _distance;
    private bool _placed;

    /// <inheritdoc />
    protected override void Start()
    {
        _camera = GetComponent<Camera>();
        Frame(Time.deltaTime);
    }

    /// <inheritdoc />
    protected override void LateUpdate() => Frame(Time.unscaledDeltaTime);

    private void Frame(float dt)
    {
        bool alt = altPage is not null && altPage.activeInHierarchy;
        var wantedShift = alt ? altShift : screenShift;
        float wantedDistance = alt ? altDistance : distance;
        if (!_placed) { _shift = wantedShift; _distance = wantedDistance; _placed = true; }
        else
        {
            float k = 1f - MathF.Exp(-easeRate * dt);
            _shift += (wantedShift - _shift) * k;
            _distance += (wantedDistance - _distance) * k;
        }
        float fov = _camera?.fieldOfView ?? 50f;
        var at = Centre + From * _distance;
        var forward = Vector3.Normalize(Centre - at);
        var right = Vector3.Normalize(new Vector3(forward.Z, 0f, -forward.X));
        var up = Vector3.Cross(forward, right);
        float tan = MathF.Tan(fov * Mathf.Deg2Rad * 0.5f);
        float aspect = _camera?.aspect ?? 16f / 9f;
        // Aim off the car so it lands at the shifted point of the frame.
        var target = Centre - right * (_shift.X * tan * aspect * _distance) - up * (_shift.Y * tan * _distance);
        transform.position = at;
        transform.LookAt(target);
    }
}
