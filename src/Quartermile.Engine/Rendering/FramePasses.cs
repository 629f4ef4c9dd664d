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
    private double _last;

    /// <summary>Milliseconds of a part in the last frame (0 when it did not run).</summary>
    public double this[FramePass pass] => _ms[(int)pass];

    internal void Begin()
    {
        Array.Clear(_ms);
        _last = 0;
    }

    internal void Mark(FramePass pass, double elapsedMs)
    {
        _ms[(int)pass] += elapsedMs - _last;
        _last = elapsedMs;
    }
}
