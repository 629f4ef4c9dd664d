namespace Quartermile.Race.Replay;

/// <summary>The player's car as it raced: the catalogue car and the figures its fitted parts gave it.</summary>
/// <param name="Model">Catalogue id of the car (also its template index).</param>
/// <param name="Gears">Forward gears.</param>
/// <param name="MaxSpeed">Top speed of the fitted gearbox, km/h.</param>
/// <param name="Torque">Peak torque of the fitted engine, N·m.</param>
/// <param name="Rims">Rim number fitted.</param>
/// <param name="Decal">Decal number fitted.</param>
public readonly record struct CarSetup(int Model, int Gears, float MaxSpeed, int Torque, int Rims, int Decal);

/// <summary>The opponent a race drew: the level whose catalogue row gave its figures, its model and those figures.</summary>
/// <param name="Level">The stored level at the race.</param>
/// <param name="Model">Index of the opponent template drawn.</param>
/// <param name="Gears">Forward gears.</param>
/// <param name="MaxSpeed">Top speed, km/h.</param>
/// <param name="Torque">Peak torque, N·m.</param>
public readonly record struct OpponentSetup(int Level, int Model, int Gears, float MaxSpeed, int Torque);
