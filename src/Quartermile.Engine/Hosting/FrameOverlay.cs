using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;
using Quartermile.Engine.UI;

namespace Quartermile.Engine.Hosting;

/// <summary>The F3 frame overlay: frames per second, frame milliseconds, draw calls and managed bytes allocated per frame, refreshed twice a second.</summary>
internal sealed class FrameOverlay
{
    private readonly Utf8Text _line1 = new();
    private readonly Utf8Text _line2 = new();
    private double _windowStart;
    private int _frames;
    private double _frameSeconds;
    private double _worstMs;
    private long _allocStart;
    private int _drawCalls;

    /// <summary>Shown or hidden (F3).</summary>
    public bool Visible { get; set; }

    /// <summary>Adds one frame's figures.</summary>
    public void Sample(double nowSeconds, double frameSeconds, int drawCalls)
    {
        if (_frames == 0)
        {
            _windowStart = nowSeconds;
            _allocStart = GC.GetAllocatedBytesForCurrentThread();
        }
        _frames++;
        _frameSeconds += frameSeconds;
        _worstMs = Math.Max(_worstMs, frameSeconds * 1000.0);
        _drawCalls = drawCalls;
        if (nowSeconds - _windowStart < 0.5) return;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
        if (Visible)
        {
            // Formatting allocates; it happens twice a second, and only while the overlay is shown.
            double ms = _frameSeconds / _frames * 1000.0;
            _line1.Set($"{1000.0 / Math.Max(0.001, ms):0} fps   {ms:0.00} ms (worst {_worstMs:0.0})");
            _line2.Set($"{_drawCalls} draw calls   {bytes / (double)_frames:0} B/frame   quality {QualitySettings.GetQualityLevel()}");
        }
        _frames = 0;
        _frameSeconds = 0;
        _worstMs = 0;
    }

    /// <summary>Draws the overlay in the top-right corner of a window <paramref name="width"/> pixels wide.</summary>
    public void Draw(int width)
    {
        if (!Visible) return;
        float x = Math.Max(8, width - 438);
        UIPainter.Fill(new Rect(x, 8, 430, 58), new Color(0f, 0f, 0f, 0.6f));
        UIPainter.Text(_line1, new Vector2(x + 8, 14), 20, new Color(0.6f, 1f, 0.6f));
        UIPainter.Text(_line2, new Vector2(x + 8, 38), 20, new Color(0.9f, 0.9f, 0.9f));
    }
}
