global using Random = Quartermile.Engine.Core.Random;
