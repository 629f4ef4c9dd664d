namespace Quartermile.Engine.Rendering;

/// <summary>How particles mix with what is behind them.</summary>
public enum ParticleBlendMode
{
    /// <summary>Alpha blending (smoke, dust).</summary>
    Alpha,
    /// <summary>Additive (flames, sparks).</summary>
    Additive,
}
