namespace Quartermile.Engine.Core;

/// <summary>The identity of a loaded scene.</summary>
public readonly record struct Scene(int buildIndex, string name);
