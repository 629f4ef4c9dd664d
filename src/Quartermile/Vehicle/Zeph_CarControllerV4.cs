using Quartermile.Data;
using Quartermile.Engine.Core;
using Quartermile.Engine.Storage;

namespace Quartermile.Vehicle;

/// <summary>
/// The opponent's car. Its gearbox switches are its own fields; without control and without an AI
/// driver it holds full throttle; its nitrous fires near top speed.
/// </summary>
public sealed class Zeph_CarControllerV4 : CarControllerBase
{
    /// <summary>Which opponent model this car is (its place in the opponent ladder's table; −1 = none).</summary>
    public int ladderModel = -1;
    public bool runEngineAtAwake = true;
    public bool autoReverse;
    public bool automaticGear;

    /// <summary>Creates the controller with the opponent's defaults.</summary>
    public Zeph_CarControllerV4()
    {
        maxspeed = 0f;
        semiAutomaticGear = true;
    }

    /// <inheritdoc />
    protected override bool RunEngineAtAwake => runEngineAtAwake;
    /// <inheritdoc />
    protected override bool AutoReverse => autoReverse;
    /// <inheritdoc />
    protected override bool AutomaticGear => automaticGear;

    /// <inheritdoc />
    protected override void ReadCatalogueFigures()
    {
        int level = PrefStore.GetInt("level");
        List<OpponentCars> rows;
        using (var data = new DataService("existing1.db")) rows = data.GetOpponentCars();
        Debug.Log("Value of Level " + level);
        int index = NearestRowBelow(rows.Count, i => rows[i].level, level);
        if (index < 0)
        {
            Debug.LogWarning($"No opponent in the catalogue for level {level}; '{name}' keeps its authored figures");
            return;
        }
        var row = rows[index];
        if (row.level != level) Debug.LogWarning($"No opponent for level {level}; using the one of level {row.level}");
        totalGears = row.Gears;
        maxspeed = row.MaxSpeed;
        var fixedScale = Engine.Core.EngineRuntime.Current?.Services.Find<OpponentLadderOverride>();
        // Whole newton-metres, so a recorded race (which keeps the torque as an integer) replays exactly.
        engineTorque = OpponentLadder.Torque(row.MaxTorque, fixedScale?.Scale ?? OpponentLadder.Scale(level, ladderModel));
    }

    /// <inheritdoc />
    protected override void UncontrolledInput()
    {
        if (AIController) return;
        gasInput = 1f;
        brakeInput = 0f;
        boostInput = 1f;
    }

    /// <inheritdoc />
    public override bool NitrousBurning => useNOS && speed > 0.8f * maxspeed && boostInput > 0.8f && _gasInput >= 0.8f && NoS > 5f;

    /// <inheritdoc />
    protected override void FrameNitrous(float dt)
    {
        if (!(speed > 0.8f * maxspeed && useNOS && NoS > 5f && _gasInput >= 0.5f)) return;
        boostInput = 2.5f;
        if (boostInput > 0.8f && _gasInput >= 0.8f && NoS > 5f)
        {
            NoS -= NoSConsumption * dt;
            NoSRegenerateTime = 0f;
            if (NOSSound is not null && !NOSSound.isPlaying) NOSSound.Play();
            return;
        }
        if (NoS < 100f && NoSRegenerateTime > 3f) NoS += NoSConsumption / 1.5f * dt;
        NoSRegenerateTime += dt;
        if (NOSSound is not null && NOSSound.isPlaying) NOSSound.Stop();
    }

    /// <inheritdoc />
    protected override void AddWheelComponent(GameObject wheelObject) => wheelObject.AddComponent<Zeph_WheelCollider1>();
}
