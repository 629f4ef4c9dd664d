using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Shell;

namespace Quartermile.Vehicle;

/// <summary>
/// The on-screen driving controls: copies the pedals into the player's cars every frame and judges
/// each gear-up press by engine speed (early, perfect with the shift turbo, or late).
/// </summary>
/// <remarks>Runs after the pedals and before the cars, so the next physics step drives with this frame's pedals.</remarks>
[ExecutionOrder(ExecutionOrders.PedalCopy)]
public sealed class Zeph_MobileButtons : Script
{
    /// <summary>Engine-speed windows of the shift judgement, rpm (bounds excluded).</summary>
    public const float EarlyLow = 2000f, EarlyHigh = 5000f, PerfectLow = 5100f, PerfectHigh = 6100f, LateLow = 6102f;

    /// <summary>How a gear-up press was judged.</summary>
    public enum ShiftJudgement { None, Early, Perfect, Late }

    public Zeph_CarControllerV3[] carControllers = [];
    public Zeph_UIController? gasButton;
    public Zeph_UIController? brakeButton;
    public Zeph_UIController? NOSButton;
    public float gasInput = 1f;
    public float brakeInput;
    public float leftInput;
    public float rightInput;
    public float steeringWheelInput;
    public float handbrakeInput;
    public float NOSInput = 1f;
    public float gyroInput;
    public GameObject? perfectshift;
    public GameObject? earlyshift;
    public GameObject? lateshift;
    public GameObject? cam_era;
    public Vector3 orgBrakeButtonPos;
    public int mytotalgears;
    public int counter;

    /// <summary>The judgement of the last gear-up press of the first car (None when no judgement was given).</summary>
    public ShiftJudgement LastJudgement { get; private set; }

    /// <summary>Engine speed at the last judged press.</summary>
    public float LastJudgedRpm { get; private set; }

    /// <summary>Gear-up presses so far (a recorder reads the presses of each physics step from it).</summary>
    public int GearUpPresses { get; private set; }

    /// <summary>Gear-down presses so far.</summary>
    public int GearDownPresses { get; private set; }

    private Zeph_Settings? _settings;
    private Zeph_Settings Settings => _settings ??= Zeph_Settings.Instance;

    /// <inheritdoc />
    protected override void Start()
    {
        PrepareFeedback();
        if (Settings.controllerType == Zeph_Settings.ControllerType.Mobile)
        {
            if (brakeButton is not null) orgBrakeButtonPos = brakeButton.transform.position;
            GetVehicles();
            return;
        }
        if (gasButton is not null) gasButton.gameObject.SetActive(false);
        if (brakeButton is not null) brakeButton.gameObject.SetActive(false);
        if (NOSButton is not null) NOSButton.gameObject.SetActive(false);
    }

    /// <summary>Collects the player cars of the scene and the first car's gear count and gear.</summary>
    public void GetVehicles()
    {
        carControllers = FindObjectsOfType<Zeph_CarControllerV3>();
        if (carControllers.Length == 0) return;
        var first = carControllers[0];
        Debug.Log("Number Of Gears " + first.totalGears);
        mytotalgears = first.totalGears;
        counter = first.currentGear;
    }

    /// <summary>A button's value, 0 without a button.</summary>
    public float GetInput(Zeph_UIController? button) => button is null ? 0f : button.input;

    /// <inheritdoc />
    /// <remarks>The pedals reach the cars in physics steps, where the cars read them.</remarks>
    protected override void FixedUpdate()
    {
        HideFeedbackDue();
        var settings = Settings;
        if (settings.useSteeringWheelForSteering && settings.useAccelerometerForSteering) settings.useAccelerometerForSteering = false;
        if (settings.useAccelerometerForSteering)
        {
            settings.useSteeringWheelForSteering = false;
            if (brakeButton is not null) brakeButton.transform.position = orgBrakeButtonPos;
        }

        gasInput = GetInput(gasButton);
        brakeInput = GetInput(brakeButton);
        gyroInput = settings.useAccelerometerForSteering ? Engine.Input.Input.acceleration.X * settings.gyroSensitivity : 0f;
        NOSInput = Mathf.Clamp(GetInput(NOSButton) * 2.5f, 1f, 2.5f);

        var cars = carControllers;
        for (int i = 0; i < cars.Length; i++)
        {
            var car = cars[i];
            if (car is null || !car.canControl) continue;
            car.gasInput = gasInput;
            car.brakeInput = brakeInput;
            car.steerInput = rightInput - leftInput + steeringWheelInput + gyroInput;
            car.handbrakeInput = handbrakeInput;
            car.boostInput = NOSInput;
        }
    }

    /// <summary>Gear up for every controllable car, judging the shift by engine speed.</summary>
    public void gearup()
    {
        GearUpPresses++;
        var cars = carControllers;
        for (int i = 0; i < cars.Length; i++)
        {
            var car = cars[i];
            if (car is null || !car.canControl || car.GearsLocked) continue;
            car.gearUp();
            counter = cars[0].currentGear;
            if (counter >= mytotalgears - 1)
            {
                if (i == 0) LastJudgement = ShiftJudgement.None;
                continue;
            }
            var judgement = Judge(car);
            if (i == 0)
            {
                LastJudgement = judgement;
                LastJudgedRpm = car.engineRPM;
            }
        }
    }

    private ShiftJudgement Judge(Zeph_CarControllerV3 car)
    {
        var result = ShiftJudgement.None;
        if (car.engineRPM > EarlyLow && car.engineRPM < EarlyHigh)
        {
            ShowFeedback(earlyshift, 0);
            result = ShiftJudgement.Early;
        }
        if (car.engineRPM > PerfectLow && car.engineRPM < PerfectHigh)
        {
            ShowFeedback(perfectshift, 1);
            car.ShiftTurbo();
            result = ShiftJudgement.Perfect;
        }
        if (car.engineRPM > LateLow)
        {
            ShowFeedback(lateshift, 2);
            result = ShiftJudgement.Late;
        }
        return result;
    }

    /// <summary>The judgement an engine speed earns (the same windows as a gear-up press).</summary>
    public static ShiftJudgement JudgementFor(float rpm) =>
        rpm > EarlyLow && rpm < EarlyHigh ? ShiftJudgement.Early
        : rpm > PerfectLow && rpm < PerfectHigh ? ShiftJudgement.Perfect
        : rpm > LateLow ? ShiftJudgement.Late
        : ShiftJudgement.None;

    // The judgement pop-ups (early, perfect, late): one copy of each, made before the race and shown again at
    // every shift for as long as its template's destroyer would have kept a new copy, so a shift makes nothing.
    private readonly GameObject?[] _feedback = new GameObject?[3];
    private readonly float[] _feedbackSeconds = new float[3];
    private readonly float[] _feedbackHideAt = new float[3];

    private void PrepareFeedback()
    {
        FeedbackCopy(earlyshift, 0);
        FeedbackCopy(perfectshift, 1);
        FeedbackCopy(lateshift, 2);
    }

    private GameObject? FeedbackCopy(GameObject? template, int slot)
    {
        if (template is null) return null;
        if (_feedback[slot] is { } made && made) return made;
        var copy = Instantiate(template, Vector3.Zero, Quaternion.Identity);
        float seconds = 1f;
        if (copy.GetComponent<ObjectDestroyer>() is { } destroyer)
        {
            seconds = destroyer.time;
            destroyer.enabled = false;
        }
        copy.SetActive(false);
        _feedbackSeconds[slot] = seconds;
        return _feedback[slot] = copy;
    }

    private void ShowFeedback(GameObject? template, int slot)
    {
        if (FeedbackCopy(template, slot) is not { } copy) return;
        copy.transform.position = cam_era is not null ? cam_era.transform.position : Vector3.Zero;
        copy.SetActive(true);
        _feedbackHideAt[slot] = Time.time + _feedbackSeconds[slot];
    }

    private void HideFeedbackDue()
    {
        for (int i = 0; i < _feedback.Length; i++)
            if (_feedback[i] is { } copy && copy && copy.activeSelf && Time.time >= _feedbackHideAt[i]) copy.SetActive(false);
    }

    /// <summary>Gear down for every controllable car.</summary>
    public void geardown()
    {
        GearDownPresses++;
        var cars = carControllers;
        for (int i = 0; i < cars.Length; i++)
            if (cars[i] is not null && cars[i].canControl) cars[i].gearDown();
        Debug.Log("Value of counter gear down " + counter);
    }

    /// <summary>Asks every controllable car for a given gear.</summary>
    public void gearChange(int gear)
    {
        var cars = carControllers;
        for (int i = 0; i < cars.Length; i++)
            if (cars[i] is not null && cars[i].canControl) cars[i].changeGear(gear);
    }

    /// <summary>Steps the camera rig to its next mode.</summary>
    public void ChangeCamera() => FindObjectOfType<Zeph_Camera>()?.ChangeCamera();

    /// <summary>0: buttons only; 1: tilt steering; 2: on-screen steering wheel; other values change nothing.</summary>
    public void ChangeController(int index)
    {
        var settings = Settings;
        switch (index)
        {
            case 0: settings.useAccelerometerForSteering = false; settings.useSteeringWheelForSteering = false; break;
            case 1: settings.useAccelerometerForSteering = true; settings.useSteeringWheelForSteering = false; break;
            case 2: settings.useAccelerometerForSteering = false; settings.useSteeringWheelForSteering = true; break;
        }
    }
}
