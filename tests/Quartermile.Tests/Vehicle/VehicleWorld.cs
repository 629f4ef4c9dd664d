using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Physics;
using Quartermile.Engine.Storage;
using Quartermile.Scenes;
using Quartermile.Vehicle;

namespace Quartermile.Tests.Vehicle;

/// <summary>
/// An engine with the game's vehicle assets registered, a data folder of its own (the catalogue is
/// copied there on first use) and an optional long flat strip.
/// </summary>
internal sealed class VehicleWorld : IDisposable
{
    private readonly string _folder;

    public VehicleWorld(bool strip = true, Action<Zeph_Settings>? settings = null)
    {
        _folder = Path.Combine(Path.GetTempPath(), "qm-vehicle-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        H = new SceneHarness(options: new EngineOptions { DataFolder = _folder, Seed = 1 });
        Runtime.MakeCurrent();
        VehicleAssets.Register(Runtime);
        settings?.Invoke(Zeph_Settings.Instance);
        Time.fixedDeltaTime = Zeph_Settings.Instance.fixedTimeStep;
        if (strip) Strip();
    }

    public SceneHarness H { get; }
    public EngineRuntime Runtime => H.Runtime;

    /// <summary>A 2 km asphalt strip whose surface is at y = 0, starting 50 m behind z = 0.</summary>
    public GameObject Strip()
    {
        var ground = new GameObject("Strip");
        ground.transform.position = new Vector3(0f, -0.5f, 950f);
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(40f, 1f, 2000f);
        box.sharedMaterial = VehicleAssets.Shared().Asphalt;
        return ground;
    }

    /// <summary>A player car from its template, standing at <paramref name="position"/>.</summary>
    public Zeph_CarControllerV3 Player(int index, Vector3 position = default)
    {
        PrefStore.SetInt("menuSelectedCar", index);
        var template = Resources.Load<GameObject>(VehicleAssets.PlayerCarPath + index)!;
        var car = EngineObject.Instantiate(template, position, Quaternion.Identity);
        car.tag = "Player";
        return car.GetComponent<Zeph_CarControllerV3>()!;
    }

    /// <summary>An opponent model from its template.</summary>
    public Zeph_CarControllerV4 Opponent(int model, Vector3 position = default)
    {
        var template = Resources.Load<GameObject>(VehicleAssets.OpponentCarPath + model)!;
        var car = EngineObject.Instantiate(template, position, Quaternion.Identity);
        car.tag = "Opponent";
        return car.GetComponent<Zeph_CarControllerV4>()!;
    }

    /// <summary>Runs frames at the harness rate.</summary>
    public void Seconds(double seconds) => H.Seconds(seconds);

    public void Dispose()
    {
        H.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
