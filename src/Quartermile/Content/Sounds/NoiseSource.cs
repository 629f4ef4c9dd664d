namespace Quartermile.Content.Sounds;

/// <summary>A small, fast, seeded white-noise source for the sound generators (xorshift).</summary>
internal struct NoiseSource(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in −1..1.</summary>
    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (int)x * (1f / int.MaxValue);
    }

    /// <summary>Uniform in 0..1.</summary>
    public float Next01() => 0.5f + 0.5f * Next();
}
