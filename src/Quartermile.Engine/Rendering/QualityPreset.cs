namespace Quartermile.Engine.Rendering;

/// <summary>What one quality level costs and buys.</summary>
/// <param name="Name">The level's name.</param>
/// <param name="ResolutionScale">3D scene resolution relative to the window (the interface stays sharp).</param>
/// <param name="AntiAliasing">Edge smoothing: 0 off, 1 a smoothing pass over the finished scene.</param>
/// <param name="ParticleBudget">Most live particles across all systems.</param>
/// <param name="ShadowQuality">Ground shadows from the sun: 0 none, 1 for objects within 30 m of the camera, 2 within 80 m.</param>
/// <param name="PointLights">Point lights used per frame (nearest the camera).</param>
/// <param name="Anisotropy">Highest anisotropic texture filtering (1 = off).</param>
public readonly record struct QualityPreset(string Name, float ResolutionScale, int AntiAliasing, int ParticleBudget, int ShadowQuality, int PointLights, int Anisotropy);
