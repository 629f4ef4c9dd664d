using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Input;
using Quartermile.Engine.UI;
using Quartermile.Race;
using Quartermile.Race.Autoplay;
using Quartermile.Vehicle;

namespace Quartermile.Tests.Race;

/// <summary>
/// A player with only a mouse, its pointer resting on NOS: on the line it feathers the right button in the launch
/// band, then holds it, turns the wheel one notch up in each gear at the perfect revs and holds the left button on
/// NOS from the eighth mile.
/// </summary>
internal sealed class MouseRacer : IAutoplay
{
    private readonly float _shiftAt = new RaceAutoplay(ShiftStyle.Perfect).TargetRpm(ShiftStyle.Perfect);
    private int _notchedAtGear = -1;
    private bool _aimed;

    public void BeforeFrame(EngineRuntime runtime)
    {
        runtime.MakeCurrent();
        var input = runtime.Input;
        var car = GameObject.FindWithTag("Player")?.GetComponent<Zeph_CarControllerV3>();
        var controls = EngineObject.FindObjectOfType<Zeph_MobileButtons>();
        if (car is null || controls?.NOSButton is null) return;
        if (!_aimed)
        {
            input.SetPointer(controls.NOSButton.GetComponent<RectTransform>()!.ScreenRect().center);
            _aimed = true;
        }
        if (car.IsHeld)
        {
            input.SetKey(KeyCode.Mouse1, car.engineRPM < RaceAutoplay.LaunchTarget);
            return;
        }
        input.SetKey(KeyCode.Mouse1, true);
        input.SetKey(KeyCode.Mouse0, RaceLog.For(runtime).Player.Distance >= Timeslip.Marks[2]);
        bool top = car.currentGear >= car.totalGears - 1;
        if (!top && !car.changingGear && car.currentGear != _notchedAtGear && car.engineRPM >= _shiftAt)
        {
            input.ScrollWheel(1f);
            _notchedAtGear = car.currentGear;
        }
    }
}
