namespace Quartermile.Content.Cars;

/// <summary>The body families the car models are built from.</summary>
public enum BodyStyle { Hatch, Sedan, Coupe, Sports, Muscle, Pickup, OffRoader, Supercar, Hyper }

/// <summary>
/// The parametric shape and running gear of one car model. Lengths in metres; fractions are of the
/// body length, measured from the nose. <see cref="RedLine"/> is the engine's red line, rpm;
/// <see cref="TractionControl"/> is how hard the traction control cuts torque per unit of wheelspin;
/// <see cref="ComAhead"/> (fraction of the length ahead of the body's middle) and <see cref="ComHeight"/> (metres above
/// the ride height) place the centre of mass, which sets how much weight the driven wheels carry at the launch.
/// </summary>
public sealed record CarProfile(
    string Name,
    BodyStyle Style,
    float Length,
    float Width,
    float RoofHeight,
    float BeltHeight,
    float NoseHeight,
    float TailHeight,
    float CabinStart,
    float CabinEnd,
    float RideHeight,
    float WheelRadius,
    float WheelWidth,
    float FrontAxle,
    float RearAxle,
    float Mass,
    int RimNumber,
    int DecalNumber,
    float RedLine = 7000f,
    float TractionControl = 1f,
    float ComAhead = 0.02f,
    float ComHeight = 0.22f)
{
    /// <summary>The nine player cars, by showroom index.</summary>
    public static readonly CarProfile[] PlayerCars =
    [
        new("Tamber Hatch", BodyStyle.Hatch, 3.85f, 1.70f, 1.45f, 0.95f, 0.78f, 1.05f, 0.30f, 0.92f, 0.16f, 0.30f, 0.19f, 0.15f, 0.83f, 980f, 0, 0, TractionControl: 3f, ComAhead: 0.16f),
        new("Pellis Sedan", BodyStyle.Sedan, 4.65f, 1.80f, 1.42f, 0.92f, 0.74f, 0.95f, 0.30f, 0.72f, 0.16f, 0.32f, 0.21f, 0.16f, 0.82f, 1380f, 0, 0, RedLine: 6500f, TractionControl: 3f, ComAhead: 0.0f),
        new("Vellox Coupe", BodyStyle.Coupe, 4.45f, 1.80f, 1.33f, 0.88f, 0.70f, 0.90f, 0.34f, 0.74f, 0.14f, 0.33f, 0.23f, 0.16f, 0.83f, 1350f, 0, 0, RedLine: 6500f, TractionControl: 3f, ComAhead: -0.03f),
        new("Kestrane RS", BodyStyle.Sports, 4.35f, 1.85f, 1.25f, 0.84f, 0.62f, 0.88f, 0.36f, 0.72f, 0.12f, 0.34f, 0.25f, 0.17f, 0.84f, 1320f, 0, 0, RedLine: 6350f, TractionControl: 3f, ComAhead: -0.06f),
        new("Ossory V8", BodyStyle.Muscle, 4.85f, 1.92f, 1.36f, 0.95f, 0.82f, 0.96f, 0.40f, 0.76f, 0.14f, 0.35f, 0.26f, 0.15f, 0.83f, 1620f, 0, 0, RedLine: 6300f, TractionControl: 3f, ComAhead: -0.08f),
        new("Halvane Turbo S", BodyStyle.Sports, 4.50f, 1.90f, 1.30f, 0.86f, 0.64f, 0.90f, 0.34f, 0.70f, 0.12f, 0.35f, 0.27f, 0.16f, 0.84f, 1580f, 0, 0, RedLine: 6250f, TractionControl: 3f, ComAhead: -0.1f),
        new("Stratagon V10", BodyStyle.Supercar, 4.55f, 1.95f, 1.18f, 0.80f, 0.52f, 0.92f, 0.30f, 0.62f, 0.11f, 0.35f, 0.29f, 0.15f, 0.85f, 1520f, 0, 0, RedLine: 6150f, TractionControl: 3f, ComAhead: -0.14f),
        new("Quillon X9", BodyStyle.Hyper, 4.70f, 2.00f, 1.14f, 0.76f, 0.46f, 0.92f, 0.30f, 0.60f, 0.10f, 0.36f, 0.31f, 0.15f, 0.86f, 1480f, 0, 0, RedLine: 6200f, TractionControl: 3f, ComAhead: 0.02f),
        new("Aurelix Zenith", BodyStyle.Hyper, 4.75f, 2.02f, 1.12f, 0.74f, 0.44f, 0.90f, 0.28f, 0.60f, 0.10f, 0.36f, 0.32f, 0.15f, 0.86f, 1460f, 0, 0, RedLine: 6200f, TractionControl: 3f, ComAhead: 0.02f),
    ];

    /// <summary>The nine opponent models (any opponent figures run on any of them).</summary>
    public static readonly CarProfile[] OpponentCars =
    [
        new("Brisk Hatch", BodyStyle.Hatch, 3.95f, 1.72f, 1.47f, 0.96f, 0.80f, 1.08f, 0.30f, 0.92f, 0.16f, 0.30f, 0.19f, 0.15f, 0.83f, 1080f, 1, 1, TractionControl: 3f),
        new("Haulwood Pickup", BodyStyle.Pickup, 5.30f, 1.95f, 1.80f, 1.15f, 1.00f, 1.10f, 0.30f, 0.55f, 0.24f, 0.40f, 0.27f, 0.15f, 0.82f, 1900f, 0, 2, TractionControl: 3f),
        new("Ridgeback 4x4", BodyStyle.OffRoader, 4.60f, 1.90f, 1.90f, 1.20f, 1.05f, 1.20f, 0.30f, 0.92f, 0.28f, 0.42f, 0.28f, 0.16f, 0.82f, 2000f, 2, 8, TractionControl: 3f),
        new("Marlow Sedan", BodyStyle.Sedan, 4.70f, 1.82f, 1.43f, 0.92f, 0.74f, 0.95f, 0.30f, 0.72f, 0.16f, 0.32f, 0.21f, 0.16f, 0.82f, 1400f, 1, 6, TractionControl: 3f),
        new("Dunmore Coupe", BodyStyle.Coupe, 4.40f, 1.80f, 1.32f, 0.87f, 0.70f, 0.90f, 0.34f, 0.74f, 0.14f, 0.33f, 0.23f, 0.16f, 0.83f, 1340f, 2, 4, TractionControl: 3f),
        new("Gravane SS", BodyStyle.Muscle, 4.90f, 1.94f, 1.35f, 0.96f, 0.84f, 0.97f, 0.40f, 0.76f, 0.14f, 0.35f, 0.27f, 0.15f, 0.83f, 1650f, 3, 3, TractionControl: 3f),
        new("Torvik GT", BodyStyle.Sports, 4.40f, 1.88f, 1.26f, 0.84f, 0.62f, 0.88f, 0.35f, 0.71f, 0.12f, 0.34f, 0.26f, 0.17f, 0.84f, 1350f, 3, 5, TractionControl: 3f),
        new("Serrano V12", BodyStyle.Supercar, 4.60f, 1.96f, 1.17f, 0.80f, 0.50f, 0.92f, 0.30f, 0.62f, 0.11f, 0.35f, 0.29f, 0.15f, 0.85f, 1540f, 2, 7, TractionControl: 3f),
        new("Vantor Apex", BodyStyle.Hyper, 4.72f, 2.02f, 1.12f, 0.75f, 0.44f, 0.90f, 0.28f, 0.60f, 0.10f, 0.36f, 0.31f, 0.15f, 0.86f, 1470f, 3, 9, TractionControl: 3f),
    ];

    /// <summary>Stock paint of the player cars, by showroom index (RRGGBB).</summary>
    public static readonly string[] PlayerPaint = ["D8D2C4", "2F5D8A", "C8341E", "F2C230", "1E7A46", "E86A10", "6A2C91", "1A1A1E", "B8BEC6"];

    /// <summary>Paint of the opponent models (RRGGBB).</summary>
    public static readonly string[] OpponentPaint = ["3A7BD5", "7A2E1F", "5B6B3A", "8E8E93", "0F4C81", "111111", "D62828", "F77F00", "EDEDED"];
}
