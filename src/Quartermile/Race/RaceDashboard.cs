using Quartermile.Engine.Core;
using Quartermile.Engine.UI;
using Quartermile.Vehicle;

namespace Quartermile.Race;

/// <summary>
/// The race dashboard: a tachometer sweep over a band that marks the perfect-shift window, a shift
/// light that comes on at the window's start (and flashes past it), gear, speed in km/h, and the
/// nitrous and turbo gauges. Labels re-format only when their number changes.
/// </summary>
public sealed class RaceDashboard : Script
{
    /// <summary>Full scale of the tachometer, rpm (the sweep covers three quarters of a turn).</summary>
    public const float TachoMax = 8000f, Sweep = 0.75f;

    public Zeph_CarControllerV3? car;
    /// <summary>The rpm sweep (radial fill).</summary>
    public Image? rpmSweep;
    public Image? shiftLight;
    public Text? gear;
    public Text? speed;
    /// <summary>Nitrous left, vertical fill.</summary>
    public Image? nitrous;
    /// <summary>Turbo pressure, vertical fill.</summary>
    public Image? turbo;
    /// <summary>The line that says why a pressed nitrous button does not burn (hidden while it burns or is not pressed).</summary>
    public Text? nitrousCue;
    /// <summary>The panel behind the cue, shown and hidden with it (none: the cue alone is).</summary>
    public GameObject? nitrousCueBox;
    public Color lightOff = new(0.15f, 0.16f, 0.18f), lightWindow = new(0.25f, 1f, 0.35f), lightLate = new(1f, 0.2f, 0.15f);

    /// <summary>The launch band's colour on the dial and the shift light's colour on the line while the engine is in it.</summary>
    public static readonly Color LaunchBandColour = new(0.35f, 0.7f, 1f);

    /// <summary>What the shift light shows.</summary>
    public enum LightState { Off, Launch, Window, Late }

    /// <summary>
    /// The shift light for an engine speed: the launch band on the line, then the perfect-shift window and (blinking) past
    /// it. In the top gear there is no gear to go to, so the light stays off rather than invite a shift.
    /// </summary>
    public static LightState ShiftLight(float rpm, bool onLine, bool topGear) =>
        onLine ? (LaunchControl.InBand(rpm) ? LightState.Launch : LightState.Off)
        : topGear ? LightState.Off
        : rpm > Zeph_MobileButtons.PerfectLow && rpm < Zeph_MobileButtons.PerfectHigh ? LightState.Window
        : rpm >= Zeph_MobileButtons.PerfectHigh ? LightState.Late
        : LightState.Off;

    /// <summary>The nitrous cues, made once.</summary>
    public static readonly string CueWindow = "NOS WAITS FOR " + (int)CarControllerBase.NitrousWindowRpm + " RPM",
        CueWheelspin = "NOS HELD: WHEELSPIN", CueThrottle = "NOS NEEDS FULL THROTTLE", CueEmpty = "NOS BOTTLE EMPTY";

    /// <summary>
    /// Why a pressed nitrous button does not burn, or null when it is not pressed, burns, or the car has none. The cue
    /// follows the car's own conditions for a burn (the bottle is spent only while it burns).
    /// </summary>
    public static string? NitrousCue(Zeph_CarControllerV3 car)
    {
        if (!car.useNOS || car.boostInput <= 1.5f || car.IsHeld || car.NitrousBurning) return null;
        if (car.NoS <= 5f) return CueEmpty;
        if (car._gasInput < 0.8f) return CueThrottle;
        if (car.engineRPM < CarControllerBase.NitrousWindowRpm) return CueWindow;
        return car.TractionCut ? CueWheelspin : null;
    }

    /// <summary>The share of the dial for an engine speed.</summary>
    public static float DialShare(float rpm) => Mathf.Clamp01(rpm / TachoMax) * Sweep;

    private string? _cueShown;

    protected override void LateUpdate()
    {
        if (car is null)
        {
            var player = GameObject.FindWithTag("Player");
            car = player is not null ? player.GetComponent<Zeph_CarControllerV3>() : null;
            if (car is null) return;
        }
        float rpm = car.engineRPM;
        if (rpmSweep is not null) rpmSweep.fillAmount = DialShare(rpm);
        if (shiftLight is not null)
        {
            bool blink = ((int)(Time.unscaledTime * 10f) & 1) == 0;
            shiftLight.color = ShiftLight(rpm, car.IsHeld, car.currentGear >= car.totalGears - 1) switch
            {
                LightState.Launch => LaunchBandColour,
                LightState.Window => lightWindow,
                LightState.Late when blink => lightLate,
                _ => lightOff,
            };
        }
        if (gear is not null)
        {
            int g = car.direction < 0 ? -1 : car.currentGear + 1;
            if (g < 0) gear.text = "R";
            else if (g == 0) gear.text = "N";
            else gear.SetNumber(g);
        }
        if (speed is not null)
        {
            int kmh = (int)MathF.Round(MathF.Abs(car.speed));
            speed.SetNumber(kmh);
        }
        if (nitrous is not null) nitrous.fillAmount = car.useNOS ? Mathf.Clamp01(car.NoS / 100f) : 0f;
        if (turbo is not null) turbo.fillAmount = car.useTurbo ? Mathf.Clamp01(car.turboBoost / 100f) : 0f;
        if (nitrousCue is not null)
        {
            var cue = NitrousCue(car);
            if (cue is not null && !ReferenceEquals(cue, _cueShown)) nitrousCue.text = cue;
            _cueShown = cue;
            var shown = nitrousCueBox ?? nitrousCue.gameObject;
            if (shown.activeSelf != cue is not null) shown.SetActive(cue is not null);
        }
    }
}
