using Quartermile.Engine.Core;
using Quartermile.Engine.UI;
using Quartermile.Shell;
using Quartermile.Vehicle;

namespace Quartermile.Race;

/// <summary>The tutorial's hints: shift when the engine reaches the perfect window's lower edge, and the boost in top gear.</summary>
public sealed class TutorialScript : Script
{
    /// <summary>Engine speed from which the shift hint shows (at or above).</summary>
    public const float ShiftHintRpm = 5100f;

    /// <summary>The player's car.</summary>
    public Zeph_CarControllerV3? carController;
    /// <summary>The shift hint.</summary>
    public GameObject? gearUp;
    /// <summary>The boost hint.</summary>
    public GameObject? NosUp;
    /// <summary>The shift hint's text.</summary>
    public Text? gearText;

    /// <inheritdoc />
    protected override void Update()
    {
        var car = carController;
        if (car is null) return;
        if (car.engineRPM >= ShiftHintRpm && car.currentGear != car.totalGears - 1)
        {
            gearUp?.SetActive(true);
            // The number of the next gear counted from 1: 2 while in first.
            gearText?.SetNumber(car.currentGear + 2, "Press to Shift in ", " Gear");
        }
        if (car.currentGear + 1 == car.totalGears) NosUp?.SetActive(true);
    }

    /// <summary>Back to the garage.</summary>
    public void MainMenu() => SceneManager.LoadScene(1);
}
