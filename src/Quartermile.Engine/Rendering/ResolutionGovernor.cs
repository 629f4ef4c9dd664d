namespace Quartermile.Engine.Rendering;

/// <summary>
/// Scales the 3D view's resolution to keep each frame's drawing inside a time budget: one step down as soon as
/// frames run over it, one step up after a calm stretch when the finer step is expected to fit.
/// The interface is drawn at full resolution whatever the scale.
/// </summary>
/// <remarks>
/// A frame is modelled as a fixed part (interface, upscale, present, waiting on the rasteriser) plus a part that
/// grows with the view's pixel share (scale²). The share's cost comes from the typical times measured at two steps;
/// without a recent measure of the finer step, a step up is tried as a probe, which the drop rule undoes if it does
/// not fit. Each undone step up doubles the calm stretch needed before trying it again, so it does not oscillate.
/// </remarks>
public sealed class ResolutionGovernor
{
    /// <summary>The scales it steps through, finest first (a share of the quality level's own resolution).</summary>
    public static readonly float[] Steps = [1f, 0.9f, 0.8f, 0.7f, 0.6f, 0.5f];

    private const int Window = 8;
    private const int HoldAfterDrop = 20;
    private const int CalmFramesToRise = 90;
    private const int LongestWait = CalmFramesToRise * 32;
    // Frames at a step before its typical time is kept for the model.
    private const int FramesToMeasure = 8;
    // A step up that lasts this long has held; the wait to rise from below it goes back to the shortest.
    private const int TrialFrames = CalmFramesToRise * 2;
    private const double RiseShare = 0.9;
    // A step's measure no longer speaks for it once the step below runs this much faster than it did then.
    private const double LighterLoad = 0.85;

    private readonly double[] _recent = new double[Window];
    private readonly double[] _atStep = new double[CalmFramesToRise];
    private readonly double[] _sorted = new double[CalmFramesToRise];
    private readonly double[] _typical = new double[Steps.Length];
    // The typical time at the step below when a step's typical time was taken (NaN: not known).
    private readonly double[] _below = new double[Steps.Length];
    private readonly int[] _wait = new int[Steps.Length];
    private int _count;
    private int _sinceChange;
    private int _risenFrom = -1;

    /// <param name="budgetMs">Drawing time a frame may take, milliseconds.</param>
    public ResolutionGovernor(double budgetMs = 13.5)
    {
        BudgetMs = budgetMs;
        Reset();
    }

    /// <summary>Drawing time a frame may take, milliseconds.</summary>
    public double BudgetMs { get; set; }

    /// <summary>Index into <see cref="Steps"/> in force.</summary>
    public int Step { get; private set; }

    /// <summary>The scale in force.</summary>
    public float Scale => Steps[Step];

    /// <summary>Back to full resolution and no history (a new scene, a quality change).</summary>
    public void Reset()
    {
        Step = 0;
        _count = 0;
        _sinceChange = 0;
        _risenFrom = -1;
        Array.Fill(_typical, double.NaN);
        Array.Fill(_below, double.NaN);
        Array.Fill(_wait, CalmFramesToRise);
    }

    /// <summary>Takes one frame's drawing time and returns the scale for the next frame.</summary>
    public float Frame(double drawMs)
    {
        if (!double.IsFinite(drawMs) || drawMs < 0) return Scale;
        _recent[_count % Window] = drawMs;
        _atStep[_sinceChange % CalmFramesToRise] = drawMs;
        _count++;
        _sinceChange++;
        int n = Math.Min(_count, Window);
        double sum = 0;
        for (int i = 0; i < n; i++) sum += _recent[i];
        bool over = drawMs > BudgetMs * 1.3 || (n == Window && sum / n > BudgetMs);
        if (over && _sinceChange > (Step == 0 ? 0 : HoldAfterDrop) && Step < Steps.Length - 1)
        {
            if (_risenFrom == Step + 1) _wait[Step + 1] = Math.Min(LongestWait, _wait[Step + 1] * 2);
            Change(Step + 1);
            return Scale;
        }
        if (_risenFrom >= 0 && _sinceChange >= TrialFrames)
        {
            _wait[_risenFrom] = CalmFramesToRise;
            _risenFrom = -1;
        }
        if (Step > 0 && _sinceChange >= _wait[Step])
        {
            double now = Typical();
            Measured(Step, now);
            if (now < BudgetMs * RiseShare && Predict(Step - 1, now) < BudgetMs * RiseShare)
                Change(Step - 1);
            else _sinceChange = 0;
        }
        return Scale;
    }

    /// <summary>
    /// The typical time expected at a finer step from the one measured now: the pixel share's cost from the nearest
    /// finer step measured, or no cost at all when none has been (a probe: the drop rule takes it back).
    /// </summary>
    private double Predict(int finer, double now)
    {
        float s = Steps[Step], f = Steps[finer];
        double perShare = 0;
        double allOfIt = now / (s * s);
        for (int i = Step - 1; i >= 0; i--)
        {
            if (double.IsNaN(_typical[i])) continue;
            float si = Steps[i];
            // Measured under a heavier load: the step below ran slower then, or (not known) the finer step was
            // slower than even all of this frame growing with the pixels would make it.
            if (double.IsNaN(_below[i]) ? _typical[i] > allOfIt * si * si : now < _below[i] * LighterLoad) break;
            perShare = (_typical[i] - now) / (si * si - s * s);
            break;
        }
        perShare = Math.Clamp(perShare, 0, allOfIt);
        return now + perShare * (f * f - s * s);
    }

    // The slowest frame but one in ten at this step (the last calm stretch, at most).
    private double Typical()
    {
        int n = Math.Min(_sinceChange, CalmFramesToRise);
        Array.Copy(_atStep, _sorted, n);
        Array.Sort(_sorted, 0, n);
        return _sorted[Math.Min(n - 1, (int)(n * 0.9))];
    }

    private void Measured(int step, double ms)
    {
        _typical[step] = ms;
        _below[step] = step + 1 < Steps.Length && _risenFrom == step + 1 ? _typical[step + 1] : double.NaN;
    }

    private void Change(int step)
    {
        if (_sinceChange >= FramesToMeasure) Measured(Step, Typical());
        // A step up stays on trial until it has held a while.
        _risenFrom = step < Step ? Step : -1;
        Step = step;
        _sinceChange = 0;
        _count = 0;
    }
}
