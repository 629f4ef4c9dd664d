using Quartermile.Engine.Core;
using Quartermile.Engine.UI;

namespace Quartermile.Vehicle;

/// <summary>
/// The dashboard's tachometer: an engine-speed bar with the perfect-shift window marked, a shift light
/// that shows while the engine is in the window, and the gear and speed read-outs. Labels are
/// re-formatted only when their number changes.
/// </summary>
public sealed class Tachometer : Script
{
    /// <summary>Engine speed at the right end of the bar, rpm.</summary>
    public float fullScaleRpm = 8000f;
    public CarControllerBase? car;
    public Image? needle;
    public Image? window;
    public Image? shiftLight;
    public Text? gearLabel;
    public Text? speedLabel;
    public Text? rpmLabel;
    public Color shiftLightOn = new(0.2f, 1f, 0.35f, 1f);
    public Color shiftLightOff = new(0.1f, 0.16f, 0.12f, 0.8f);

    /// <summary>Whether an engine speed is inside the perfect-shift window (above 5100 and below 6100 rpm).</summary>
    public static bool InPerfectWindow(float rpm) => rpm > Zeph_MobileButtons.PerfectLow && rpm < Zeph_MobileButtons.PerfectHigh;

    /// <inheritdoc />
    protected override void Start()
    {
        car ??= FindObjectOfType<Zeph_CarControllerV3>();
        if (window is null) return;
        // The window band spans 5100..6100 rpm of the bar.
        var rt = window.rectTransform;
        rt.anchorMin = new System.Numerics.Vector2(Zeph_MobileButtons.PerfectLow / fullScaleRpm, 0f);
        rt.anchorMax = new System.Numerics.Vector2(Zeph_MobileButtons.PerfectHigh / fullScaleRpm, 1f);
        rt.sizeDelta = System.Numerics.Vector2.Zero;
        rt.anchoredPosition = System.Numerics.Vector2.Zero;
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (car is null) return;
        float rpm = car.engineRPM;
        if (needle is not null) needle.fillAmount = Mathf.Clamp01(rpm / fullScaleRpm);
        if (shiftLight is not null) shiftLight.color = InPerfectWindow(rpm) ? shiftLightOn : shiftLightOff;

        int gear = car.direction < 0 ? -1 : car.currentGear + 1;
        if (gear < 0 && gearLabel is not null) gearLabel.text = "R";
        else gearLabel?.SetNumber(gear);
        speedLabel?.SetNumber((int)car.speed, suffix: " Km/h");
        rpmLabel?.SetNumber((int)(rpm / 50f) * 50, suffix: " rpm");
    }
}
