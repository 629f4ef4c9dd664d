using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Input;
using Quartermile.Engine.Storage;
using Quartermile.Garage;
using Quartermile.Levels;
using Quartermile.Platform;
using Quartermile.Race;

namespace Quartermile;

/// <summary>
/// A scripted career: from the splash to the garage, the owned car selected, the level map, level 0 bought or
/// picked, a race with perfect shifts (by the race's own scripted player), and from the results back to the
/// garage, over and over. In the garage it buys the next car when the cash allows, else the next engine or
/// gearbox of its best car, and fits it. It presses only the on-screen controls' keys; it reads the scene to
/// decide, never calls a script.
/// </summary>
public sealed class CareerAutoplay(IAutoplay raceDriver) : IAutoplay
{
    /// <summary>Seconds between two presses, so each screen has caught up with the last one.</summary>
    public const double Pause = 0.35;

    private enum Errand { None, BuyCar, Upgrade }

    private int _scene = int.MinValue;
    private double _nextAction;
    private KeyCode _held = KeyCode.None;
    private Errand _errand;
    private int _carTarget = -1, _shop = -1, _entry = -1, _step;

    /// <summary>Purchases made (cars and upgrades), for reports and tests.</summary>
    public int Purchases { get; private set; }

    /// <inheritdoc />
    public void BeforeFrame(EngineRuntime runtime)
    {
        runtime.MakeCurrent();
        var input = runtime.Input;
        double now = runtime.Clock.UnscaledTime;
        if (_held != KeyCode.None)
        {
            // A tap: down one frame, up the next (a bound button clicks on release).
            input.SetKey(_held, false);
            _held = KeyCode.None;
            _nextAction = now + Pause;
            return;
        }
        int scene = runtime.ActiveScene.buildIndex;
        if (scene != _scene)
        {
            _scene = scene;
            _errand = Errand.None;
            _step = 0;
            _nextAction = now + 2 * Pause;
        }
        if (scene is 4 or 5 or 6)
        {
            Race(runtime, now);
            return;
        }
        if (scene == TutorialLevel)
        {
            Tutorial(input, now);
            return;
        }
        if (now < _nextAction) return;
        if (PlatformSystem.Current.Advertising is HouseAdvertising { CurrentCard.Skippable: true })
        {
            Tap(input, KeyCode.Space);
            return;
        }
        switch (scene)
        {
            case 2: Tap(input, KeyCode.Return); break;
            case 1: Garage(input); break;
            case 3: LevelMap(input); break;
            case 7: Tap(input, KeyCode.Return); break;
        }
    }

    private void Race(EngineRuntime runtime, double now)
    {
        // A card over the start line is skipped as soon as it may be.
        if (PlatformSystem.Current.Advertising is HouseAdvertising { CurrentCard.Skippable: true })
        {
            Tap(runtime.Input, KeyCode.Space);
            return;
        }
        var controller = GameObject.FindWithTag("Finish")?.GetComponent<startingscript>();
        if (controller is { Outcome: RaceOutcome.Lost })
        {
            raceDriver.BeforeFrame(runtime);
            if (now >= _nextAction + 2.0) Tap(runtime.Input, KeyCode.H);
            return;
        }
        _nextAction = now;
        raceDriver.BeforeFrame(runtime);
    }

    /// <summary>The tutorial strip's build index.</summary>
    public const int TutorialLevel = 8;

    // The tutorial has no race controller: drive it here, shifting in the perfect window, then back to the garage.
    private void Tutorial(InputSystem input, double now)
    {
        var car = GameObject.FindWithTag("Player")?.GetComponent<Quartermile.Vehicle.Zeph_CarControllerV3>();
        var finish = car?.GetComponent<collisiondetectionTutorial>();
        if (car is null || finish is null) return;
        if (finish.tutComplete is { activeSelf: true })
        {
            input.SetKey(KeyCode.W, false);
            input.SetKey(KeyCode.F, false);
            if (now >= _nextAction + 1.0) Tap(input, KeyCode.Return);
            return;
        }
        _nextAction = now;
        input.SetKey(KeyCode.W, true);
        bool top = car.currentGear >= car.totalGears - 1;
        input.SetKey(KeyCode.F, top);
        if (!top && !car.changingGear && car.engineRPM >= 5350f) Tap(input, KeyCode.LeftShift);
    }

    private void Garage(InputSystem input)
    {
        var car = EngineObject.FindObjectOfType<MainCar>();
        if (car is null || car._names.Length == 0) return;
        if (Popup(car, input)) return;
        int cash = PrefStore.GetInt("cash");
        if (_errand == Errand.None) Decide(car, cash);
        switch (_errand)
        {
            case Errand.BuyCar:
                if (car.selectedCarIndex != _carTarget) { Tap(input, KeyCode.RightArrow); return; }
                Tap(input, KeyCode.B);
                Purchases++;
                _errand = Errand.None;
                return;
            case Errand.Upgrade:
                Upgrade(car, input);
                return;
        }
        int best = BestOwned(car);
        if (car.selectedCarIndex != best) { Tap(input, KeyCode.RightArrow); return; }
        Tap(input, KeyCode.Return);
    }

    private bool Popup(MainCar car, InputSystem input)
    {
        if (car.popup is { activeSelf: true })
        {
            Tap(input, KeyCode.Backspace);
            return true;
        }
        return false;
    }

    private void Decide(MainCar car, int cash)
    {
        int best = BestOwned(car);
        // The car on show is built up first: the shops list its next engine, then its next gearbox.
        if (car.selectedCarIndex == best)
        {
            var shops = new UpgradeShop?[] { car.mainengine, car.maingear };
            for (int s = 0; s < shops.Length; s++)
            {
                var shop = shops[s];
                if (shop is null) continue;
                int next = shop.FirstNotOwned();
                if (next < 0 || shop.PriceAt(next) > cash) continue;
                _errand = Errand.Upgrade;
                _shop = s;
                _entry = next;
                _step = 0;
                return;
            }
        }
        // A new car only with cash to spare for its first parts: a stock step up can run slower than the built car.
        for (int i = 0; i < car._names.Length && i < car.selectableVehicles.Length; i++)
        {
            if (car._lock[i]) continue;
            if (cash >= car._prices[i] + car._prices[i] / 2)
            {
                _errand = Errand.BuyCar;
                _carTarget = i;
            }
            break;
        }
    }

    private void Upgrade(MainCar car, InputSystem input)
    {
        var shop = _shop == 0 ? (UpgradeShop?)car.mainengine : car.maingear;
        if (shop is null) { _errand = Errand.None; return; }
        switch (_step)
        {
            case 0: _step++; Tap(input, KeyCode.G); return;                          // the garage page
            case 1: _step++; Tap(input, _shop == 0 ? KeyCode.Alpha1 : KeyCode.Alpha2); return; // open the shop
            case 2:
                if (shop.SelectedIndex != _entry) { Tap(input, KeyCode.RightArrow); return; }
                _step++;
                Tap(input, KeyCode.B);
                return;
            case 3:
                _step++;
                if (!shop.IsOwned(_entry)) { _step = 5; return; }                   // refused: close up
                Purchases++;
                Tap(input, KeyCode.F);
                return;
            case 4: _step++; return;
            case 5: _step++; Tap(input, KeyCode.Backspace); return;                  // close the shop
            case 6: _step++; Tap(input, KeyCode.Escape); return;                     // back to the showroom
            default: _errand = Errand.None; return;
        }
    }

    private void LevelMap(InputSystem input)
    {
        var map = EngineObject.FindObjectOfType<LevelSelection>();
        if (map is null) return;
        if (map.levelpopup is { activeSelf: true } || map.lowprice is { activeSelf: true })
        {
            Tap(input, KeyCode.Return);
            return;
        }
        if (map.purchaseconfirm is { activeSelf: true })
        {
            Tap(input, KeyCode.Return);
            return;
        }
        // Level 0: bought (free) when still locked, then raced.
        Tap(input, KeyCode.Alpha1);
    }

    private static int BestOwned(MainCar car)
    {
        int best = 0;
        for (int i = 0; i < car._names.Length && i < car.selectableVehicles.Length; i++)
            if (car._lock[i]) best = i;
        return best;
    }

    private void Tap(InputSystem input, KeyCode key)
    {
        input.SetKey(key, true);
        _held = key;
    }
}
