using System.Numerics;

namespace Quartermile.Engine.Physics;

/// <summary>
/// Shares a body's mass among its wheels so that their weights balance about the centre of mass:
/// the masses sum to the body mass, their moment about the centre of mass is zero, and among the
/// shares that do this the one closest to an even split is taken.
/// </summary>
internal static class SprungMassSolver
{
    /// <param name="positions">Wheel positions in the body frame relative to the centre of mass: x across, y along the car.</param>
    /// <param name="mass">The body mass.</param>
    /// <param name="result">Receives one share per wheel (same length as <paramref name="positions"/>).</param>
    public static void Solve(ReadOnlySpan<Vector2> positions, float mass, Span<float> result)
    {
        int n = positions.Length;
        if (n == 0)
            return;
        double even = (double)mass / n;

        // Minimum-norm correction of the even split: m = even + A^T λ with (A A^T) λ = b - A·even,
        // rows of A being 1, x and y. Falls back to fewer rows when the wheels are collinear.
        double sx = 0, sy = 0, sxx = 0, syy = 0, sxy = 0;
        for (int i = 0; i < n; i++)
        {
            double x = positions[i].X, y = positions[i].Y;
            sx += x; sy += y; sxx += x * x; syy += y * y; sxy += x * y;
        }

        // Residual of the even split: the total already matches, the moments need -even·Σx and -even·Σy.
        double rx = -even * sx, ry = -even * sy;
        double lx = 0, ly = 0, l0 = 0;
        if (!Solve3(n, sx, sy, sxx, syy, sxy, 0, rx, ry, out l0, out lx, out ly))
        {
            // Collinear wheels: balance only along the axis with the larger spread.
            bool useY = syy - sy * sy / n >= sxx - sx * sx / n;
            double s1 = useY ? sy : sx, s11 = useY ? syy : sxx, r1 = useY ? ry : rx;
            double det = n * s11 - s1 * s1;
            if (Math.Abs(det) > 1e-9 * Math.Max(1, n * s11))
            {
                double a0 = (-s1 * r1) / det, a1 = (n * r1) / det;
                if (useY) { l0 = a0; ly = a1; } else { l0 = a0; lx = a1; }
            }
        }

        double total = 0;
        for (int i = 0; i < n; i++)
        {
            double m = even + l0 + lx * positions[i].X + ly * positions[i].Y;
            if (m < 0) m = 0;
            result[i] = (float)m;
            total += m;
        }

        // Keep the sum exact after clamping.
        if (total > 0 && Math.Abs(total - mass) > 1e-6 * mass)
        {
            double scale = mass / total;
            for (int i = 0; i < n; i++)
                result[i] = (float)(result[i] * scale);
        }
    }

    private static bool Solve3(int n, double sx, double sy, double sxx, double syy, double sxy,
        double b0, double b1, double b2, out double l0, out double l1, out double l2)
    {
        // Symmetric matrix [[n, sx, sy], [sx, sxx, sxy], [sy, sxy, syy]].
        double a00 = n, a01 = sx, a02 = sy, a11 = sxx, a12 = sxy, a22 = syy;
        double c00 = a11 * a22 - a12 * a12;
        double c01 = a02 * a12 - a01 * a22;
        double c02 = a01 * a12 - a02 * a11;
        double det = a00 * c00 + a01 * c01 + a02 * c02;
        double scale = Math.Max(1, n * Math.Max(sxx, 1e-12) * Math.Max(syy, 1e-12));
        if (!(Math.Abs(det) > 1e-9 * scale))
        {
            l0 = l1 = l2 = 0;
            return false;
        }

        double c11 = a00 * a22 - a02 * a02;
        double c12 = a01 * a02 - a00 * a12;
        double c22 = a00 * a11 - a01 * a01;
        l0 = (c00 * b0 + c01 * b1 + c02 * b2) / det;
        l1 = (c01 * b0 + c11 * b1 + c12 * b2) / det;
        l2 = (c02 * b0 + c12 * b1 + c22 * b2) / det;
        return true;
    }
}
