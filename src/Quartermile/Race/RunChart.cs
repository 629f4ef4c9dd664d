/*
 * Rasterises a recorded run into a pixel array and copies the result into a new texture. Draw
 * scales times to columns and values to rows, then paints in layers, later ones covering earlier:
 * background, grid, shift markers, rpm trace, speed trace. The line helpers share that row-major
 * array and drop pixels outside it, so callers pass coordinates unchecked. SpeedAxis repeats
 * Draw's scaling rule for the axis legend, so the two must change together.
 */
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;

namespace Quartermile.Race;

/// <summary>Draws a run's speed and engine-speed trace over time, with the shift points marked, into a texture.</summary>
public static class RunChart
{
    public static readonly Color32 Background = new(14, 16, 20, 235);
    public static readonly Color32 Grid = new(48, 52, 60, 255);
    public static readonly Color32 SpeedLine = new(255, 140, 26, 255);
    public static readonly Color32 RpmLine = new(80, 200, 255, 255);

    /// <summary>The colour of a shift marker.</summary>
    public static Color32 ShiftColor(ShiftJudgement j) => j switch
    {
        ShiftJudgement.Perfect => new Color32(60, 230, 90, 255),
        ShiftJudgement.Early => new Color32(250, 210, 50, 255),
        ShiftJudgement.Late => new Color32(240, 60, 50, 255),
        _ => new Color32(150, 150, 150, 255),
    };

    /// <summary>A chart of the run; the speed axis tops at the next 50 km/h above the fastest sample, the rpm axis at 8000.</summary>
    public static Texture2D Draw(LastRun run, int width, int height)
    {
        var pixels = new Color32[width * height];
        Array.Fill(pixels, Background);
        int n = run.Times.Length;
        // The last sample sets the time axis, so times must ascend; the 1 s floor keeps the
        // divisions below away from zero.
        float tMax = n > 0 ? MathF.Max(1f, run.Times[n - 1]) : 1f;
        float vMax = 50f;
        // Rounds up to a multiple of 50: 161 km/h gives 200, exactly 150 stays 150.
        for (int i = 0; i < n; i++) vMax = MathF.Max(vMax, MathF.Ceiling(run.Speeds[i] / 50f) * 50f);
        const float rpmMax = 8000f;
        for (int s = 1; s < (int)tMax + 1; s++) VLine(pixels, width, height, (int)(s / tMax * (width - 1)), Grid);
        for (int k = 1; k < 4; k++) HLine(pixels, width, height, k * height / 4, Grid);
        foreach (var shift in run.Shifts)
        {
            int x = (int)(shift.Time / tMax * (width - 1));
            VLine(pixels, width, height, x, ShiftColor(shift.Judgement));
            // The second column thickens the marker; at the right edge VLine drops it.
            VLine(pixels, width, height, x + 1, ShiftColor(shift.Judgement));
        }
        // Each segment joins a sample to the one before, so a single sample draws no trace.
        for (int i = 1; i < n; i++)
        {
            int x0 = (int)(run.Times[i - 1] / tMax * (width - 1)), x1 = (int)(run.Times[i] / tMax * (width - 1));
            Line(pixels, width, height, x0, Y(run.Rpms[i - 1] / rpmMax, height), x1, Y(run.Rpms[i] / rpmMax, height), RpmLine);
            Line(pixels, width, height, x0, Y(run.Speeds[i - 1] / vMax, height), x1, Y(run.Speeds[i] / vMax, height), SpeedLine);
        }
        var texture = new Texture2D(width, height, false) { name = "run chart", wrapMode = TextureWrapMode.Clamp };
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>The top of the speed axis the chart uses for a run.</summary>
    public static float SpeedAxis(LastRun run)
    {
        float vMax = 50f;
        foreach (var v in run.Speeds) vMax = MathF.Max(vMax, MathF.Ceiling(v / 50f) * 50f);
        return vMax;
    }

    /// <summary>
    /// At height 220, shares 0 and 1 give rows 1 and 218, leaving row 219 for the line's second
    /// pixel.
    /// </summary>
    private static int Y(float share, int height) => (int)(Math.Clamp(share, 0f, 1f) * (height - 3)) + 1;

    private static void VLine(Color32[] p, int w, int h, int x, Color32 c)
    {
        // A negative x casts to a huge uint, so one comparison rejects both sides.
        if ((uint)x >= (uint)w) return;
        for (int y = 0; y < h; y++) p[y * w + x] = c;
    }

    private static void HLine(Color32[] p, int w, int h, int y, Color32 c)
    {
        if ((uint)y >= (uint)h) return;
        for (int x = 0; x < w; x++) p[y * w + x] = c;
    }

    // A two-pixel-thick line (rows run bottom to top, as texture rows do).
    private static void Line(Color32[] p, int w, int h, int x0, int y0, int x1, int y1, Color32 c)
    {
        // Stepping along the longer axis leaves no gaps, and the extra 1 prevents division by zero
        // when both ends coincide.
        int steps = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0)) + 1;
        for (int s = 0; s <= steps; s++)
        {
            int x = x0 + (x1 - x0) * s / steps, y = y0 + (y1 - y0) * s / steps;
            for (int dy = 0; dy < 2; dy++)
                if ((uint)x < (uint)w && (uint)(y + dy) < (uint)h) p[(y + dy) * w + x] = c;
        }
    }
}
