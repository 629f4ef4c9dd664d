/*
 * Checks buying, browsing and selecting cars in the showroom run by MainCar, on GarageRig's scene.
 * Starting cash and level go in through beforeStart, ahead of the load; actions are then called on
 * rig.Car inside a harness step. Results are read from labels, preferences, recorded analytics
 * and, through Row, the catalogue.
 */
using System.Numerics;
using Quartermile.Data;
using Quartermile.Engine.Core;
using Quartermile.Engine.Storage;
using Quartermile.Shell;

namespace Quartermile.Tests.Garage;

public class ShowroomTests
{
    private static Cars Row(GarageRig rig, int id)
    {
        using var db = new DataService("existing1.db");
        return db.GetCars().Single(c => c.Id == id);
    }

    /// <summary>
    /// Car 1 costs 18000, so the two rows stand on either side of the limit: the exact price is
    /// enough, one less is not.
    /// </summary>
    [Theory]
    [InlineData(18000, true)]
    [InlineData(17999, false)]
    public void Buying_a_car_needs_cash_at_least_its_price_and_is_logged_either_way(int cash, bool bought)
    {
        using var rig = new GarageRig(beforeStart: _ => PrefStore.SetInt("cash", cash));
        rig.H.Step("show car 1 and buy it", () =>
        {
            rig.Car.nextVehicle(1);
            rig.Car.BuyCar();
        });
        rig.H.Frames(1);
        var row = Row(rig, 1);
        Assert.Equal(bought ? 0 : cash, PrefStore.GetInt("cash"));
        Assert.Equal(bought, rig.Car._lock[1]);
        Assert.Equal(bought ? 1 : 0, row.Locks);
        // A bought car is stored with price 0, which is also why its label reads "0 $".
        Assert.Equal(bought ? 0 : 18000, row.Price);
        Assert.Equal(!bought, rig.Car.popup!.activeSelf);
        Assert.Equal(bought, rig.Car.select!.activeSelf);
        Assert.Equal(bought ? "0 $" : "18000 $", rig.Car.car_price!.text);
        // The event name joins "Car Buy" and the car's name without a space, and it is the same
        // for a refused purchase.
        Assert.Equal(("Car BuyPellis Sedan", "Mode", 0), rig.Analytics.Recorded.Last());
        // The rest of the row is written back unchanged.
        Assert.Equal((170f, 1570, 5), (row.MaxSpeed, row.MaxTorque, row.Gears));
    }

    [Fact]
    public void Browsing_wraps_on_the_number_of_models_and_places_each_car_one_unit_above_the_last()
    {
        using var rig = new GarageRig(models: 3);
        Assert.Equal(0, rig.Car.selectedCarIndex);
        Assert.Equal(new Vector3(0, 1, 0), rig.Car.CarOnShow!.transform.position);
        rig.H.Step("back from the first car", () => rig.Car.PrevVehicle(1));
        Assert.Equal(2, rig.Car.selectedCarIndex);
        // The height goes from 1 to 2 although the step was backwards: it follows the car being
        // replaced, not the index.
        Assert.Equal(new Vector3(0, 2, 0), rig.Car.CarOnShow!.transform.position);
        // A frame for the replaced car to leave the scene before the cars are counted.
        rig.H.Frames(1);
        Assert.Single(Quartermile.Engine.Core.EngineObject.FindObjectsOfType<DummyScript>());
        rig.H.Step("on past the last car", () => rig.Car.nextVehicle(1));
        Assert.Equal(0, rig.Car.selectedCarIndex);
        rig.H.Frames(1);
        Assert.Equal("Tamber Hatch", rig.Car.car_name!.text);
        // The top-speed label and bar show the same car.
        Assert.Equal("155 Km/H", rig.Car.car_maxspeed!.text);
        Assert.Equal(155f, rig.Car.slider_speed!.value);
    }

    [Fact]
    public void Selecting_an_owned_car_stores_it_with_the_level_read_at_start_and_moves_on_after_half_a_second()
    {
        using var rig = new GarageRig(beforeStart: _ => PrefStore.SetInt("level", 4));
        rig.H.Step("win counter changes behind the showroom's back, then select", () =>
        {
            // Selecting writes back the 4 read at the start, so this 9 is overwritten.
            PrefStore.SetInt("level", 9);
            rig.Car.MenuSelectedCar();
        });
        Assert.Equal(4, PrefStore.GetInt("level"));
        Assert.Equal("Tamber Hatch", PrefStore.GetString("carName"));
        Assert.Equal(0, PrefStore.GetInt("menuSelectedCar"));
        Assert.Equal(("Car SelectTamber Hatch", "Mode", 0), rig.Analytics.Recorded.Last());
        // After 0.4 seconds the garage must still be active, and the next wait allows 0.3 more, so
        // scene 3 has to load between 0.4 and about 0.7 seconds.
        rig.H.Seconds(0.4);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        Assert.True(rig.H.RunUntil(() => SceneManager.GetActiveScene().buildIndex == 3, 0.3));
    }

    [Fact]
    public void Selecting_a_car_not_owned_stores_nothing()
    {
        using var rig = new GarageRig();
        rig.H.Step("select car 2", () =>
        {
            rig.Car.nextVehicle(1);
            rig.Car.nextVehicle(1);
            rig.Car.MenuSelectedCar();
        });
        // Longer than the half-second delay of a valid selection, so a scene change that was
        // wrongly started would show.
        rig.H.Seconds(1);
        // HasKey tells "nothing stored" from a stored 0, which is the index of the first car.
        Assert.False(PrefStore.HasKey("menuSelectedCar"));
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
    }

    [Fact]
    public void The_stored_paint_of_the_car_on_show_colours_its_body_material_opaque()
    {
        using var rig = new GarageRig();
        // The comparison includes alpha: the rig's bodies start at 0.3, and hexToColor gives 1.
        Assert.Equal(PaintText.hexToColor("D8D2C4"), rig.Bodies[0].color);
        rig.H.Step("next car", () => rig.Car.nextVehicle(1));
        Assert.Equal(PaintText.hexToColor("2F5D8A"), rig.Bodies[1].color);
    }
}
