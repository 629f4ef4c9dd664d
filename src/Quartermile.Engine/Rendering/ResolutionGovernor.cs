namespace Quartermile.Engine.Rendering;

/// <summary>
/// Scales the 3D view's resolution to keep each frame's drawing inside a time budget: one step down as soon as
/// frames run over it, one step up after a calm stretch whose frames would still fit at the finer step.
/// The interface is drawn at full resolution whatever the scale.
/// </summary>
public sealed class ResolutionGovernor
{
    /// <summary>The scales it steps through, finest first (a share of the quality level's own resolution).</summary>
    public static readonly float[] Steps = [1f, 0.9f, 0.8f, 0.7f, 0.6f, 0.5f];

    private const int Window = 8;
    private const int HoldAfterDrop = 20;
    private const int CalmFramesToRise = 90;
    private readonly double[] _recent = new double[Window];
    private int _count;
    private int _sinceChange;
    private double _calmPeak;

    /// <param name="budgetMs">Drawing time a frame may take, milliseconds.</param>
    public ResolutionGovernor(double budgetMs = 13.5) => BudgetMs = budgetMs;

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
        _calmPeak = 0;
    }

    /// <summary>Takes one frame's drawing time and returns the scale for the next frame.</summary>
    public float Frame(double drawMs)
    {
        if (!double.IsFinite(drawMs) || drawMs < 0) return Scale;
        _recent[_count++ % Window] = drawMs;
        _sinceChange++;
        int n = Math.Min(_count, Window);
        double sum = 0;
        for (int i = 0; i < n; i++) sum += _recent[i];
        bool over = drawMs > BudgetMs * 1.3 || (n == Window && sum / n > BudgetMs);
        if (over && _sinceChange > (Step == 0 ? 0 : HoldAfterDrop) && Step < Steps.Length - 1)
        {
            Change(Step + 1);
            return Scale;
        }
        _calmPeak = Math.Max(_calmPeak, drawMs);
        if (Step > 0 && _sinceChange >= CalmFramesToRise)
        {
            // Drawing time grows about with the pixel count: rise only if the slowest calm frame would still fit.
            float finer = Steps[Step - 1];
            double predicted = _calmPeak * (finer * finer) / (Scale * Scale);
            if (predicted < BudgetMs * 0.9) Change(Step - 1);
            else { _sinceChange = 0; _calmPeak = 0; }
        }
        return Scale;
    }

    private void Change(int step)
    {
        Step = step;
        _sinceChange = 0;
        _calmPeak = 0;
        _count = 0;
    }
}
