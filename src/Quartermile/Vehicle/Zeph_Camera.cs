using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Physics;
using Quartermile.Engine.Rendering;

namespace Quartermile.Vehicle;

/// <summary>
/// The camera rig that frames the player's car in one of four modes: chase, bumper, side tracking and
/// a trackside cinematic view. It moves its own object; a hit on the followed car shakes it briefly.
/// </summary>
public sealed class Zeph_Camera : Script
{
    /// <summary>The rig's views, in the order <see cref="ChangeCamera"/> steps through them.</summary>
    public enum CameraMode { Chase = 0, Bumper = 1, SideTracking = 2, Trackside = 3 }

    /// <summary>The car the rig follows.</summary>
    public Transform? playerCar;
    public CameraMode cameraMode = CameraMode.Chase;
    public float chaseDistance = 6.5f, chaseHeight = 2.2f;
    public Vector3 bumperOffset = new(0f, 0.9f, 1.6f);
    public float sideDistance = 7f, sideHeight = 1.4f;
    /// <summary>Trackside posts are dropped this far ahead of the car and stay until it passes.</summary>
    public float tracksideSpacing = 80f;
    public float followSharpness = 8f;
    public float shakeDuration = 0.35f, shakeStrength = 0.25f;

    /// <summary>The sense of speed: field-of-view kicks and shake on launch and nitrous.</summary>
    public CameraSpeedCues speedCues = new();

    private float _shakeLeft;
    private Camera? _camera;
    private float _baseFieldOfView;
    private Transform? _cuedCar;
    private CarControllerBase? _cuedController;
    private Vector3 _tracksidePost;
    private bool _hasPost;

    /// <summary>Seconds of shake left.</summary>
    public float ShakeLeft => _shakeLeft;

    /// <summary>Follows another car.</summary>
    public void SetPlayerCar(GameObject car)
    {
        playerCar = car.transform;
        _hasPost = false;
    }

    /// <summary>Steps to the next mode, after the last back to the first.</summary>
    public void ChangeCamera()
    {
        cameraMode = (CameraMode)(((int)cameraMode + 1) % 4);
        _hasPost = false;
    }

    /// <summary>A collision of the followed car: a short shake.</summary>
    public void Collision(Collision collision) => _shakeLeft = shakeDuration;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (playerCar is null) return;
        float dt = Time.deltaTime;
        var car = playerCar;
        var target = car.position;
        Vector3 position;
        Vector3 lookAt = target + new Vector3(0f, 0.8f, 0f);
        switch (cameraMode)
        {
            case CameraMode.Bumper:
                position = car.TransformPoint(bumperOffset);
                lookAt = car.TransformPoint(bumperOffset + new Vector3(0f, 0f, 10f));
                break;
            case CameraMode.SideTracking:
                position = target + car.right * sideDistance + new Vector3(0f, sideHeight, 0f);
                break;
            case CameraMode.Trackside:
                var forward = car.forward;
                if (!_hasPost || Vector3.Dot(target - _tracksidePost, forward) > tracksideSpacing * 0.5f)
                {
                    _tracksidePost = target + forward * tracksideSpacing + car.right * 9f + new Vector3(0f, 1.2f, 0f);
                    _hasPost = true;
                }
                position = _tracksidePost;
                break;
            default:
                var back = car.forward;
                back.Y = 0f;
                back = Vec.Normalized(back);
                position = target - back * chaseDistance + new Vector3(0f, chaseHeight, 0f);
                break;
        }

        bool snaps = cameraMode is CameraMode.Bumper or CameraMode.Trackside;
        var current = transform.position;
        transform.position = snaps ? position : Vector3.Lerp(current, position, Mathf.Clamp01(dt * followSharpness));
        if (_shakeLeft > 0f)
        {
            float k = shakeStrength * (_shakeLeft / shakeDuration);
            transform.position += new Vector3(Random.Range(-k, k), Random.Range(-k, k), 0f);
            _shakeLeft = MathF.Max(0f, _shakeLeft - dt);
        }
        transform.rotation = Vec.LookRotation(lookAt - transform.position, Vector3.UnitY);
        ApplySpeedCues(dt);
    }

    private void ApplySpeedCues(float dt)
    {
        if (_camera is null)
        {
            _camera = GetComponent<Camera>();
            if (_camera is null) return;
            _baseFieldOfView = _camera.fieldOfView;
        }
        if (_cuedCar != playerCar)
        {
            _cuedCar = playerCar;
            _cuedController = playerCar?.GetComponent<CarControllerBase>();
        }
        if (_cuedController is not { } car) return;
        speedCues.Step(dt, car.speed, car._boostInput > 1f);
        _camera.fieldOfView = _baseFieldOfView + speedCues.FieldOfViewOffset;
        // Shaken after aiming, so the car jolts in the frame rather than the view swinging round it.
        if (cameraMode is CameraMode.Chase or CameraMode.Bumper)
            transform.position += transform.right * speedCues.Shake.X + transform.up * speedCues.Shake.Y;
    }
}
