namespace Quartermile.Engine.Rendering;

/// <summary>The parts of a frame's drawing, in the order they are drawn.</summary>
public enum FramePass
{
    /// <summary>Starting the frame and clearing the view.</summary>
    Clear,
    /// <summary>Opaque meshes and terrain.</summary>
    Opaque,
    /// <summary>Baked and cast ground shadows.</summary>
    Shadows,
    /// <summary>Glass, decals and other blended meshes.</summary>
    Blended,
    /// <summary>Particles and the debug overlay.</summary>
    Particles,
    /// <summary>The 3D view scaled up to the window.</summary>
    Upscale,
    /// <summary>The interface and overlays.</summary>
    Interface,
    /// <summary>Showing the finished frame.</summary>
    Present,
}

/// <summary>Milliseconds each part of the last frame took, rasterising included (the renderer waits for it at every part's end).</summary>
public sealed class FramePasses
{
    /// <summary>Number of parts.</summary>
    public const int Count = (int)FramePass.Present + 1;

    private readonly double[] _ms = new double[Count];
    private readonly long[] _fragments = new long[Count];
    private double _last;

    /// <summary>Milliseconds of a part in the last frame (0 when it did not run).</summary>
    public double this[FramePass pass] => _ms[(int)pass];

    /// <summary>Fragments a part shaded in the last frame (those that passed the depth test; 0 where not counted).</summary>
    public long Fragments(FramePass pass) => _fragments[(int)pass];

    internal void Begin()
    {
        Array.Clear(_ms);
        Array.Clear(_fragments);
        _last = 0;
    }

    internal void Mark(FramePass pass, double elapsedMs, long fragments)
    {
        _ms[(int)pass] += elapsedMs - _last;
        _fragments[(int)pass] += fragments;
        _last = elapsedMs;
    }
}
