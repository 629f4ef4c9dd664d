using Quartermile.Engine.Core;
using Quartermile.Shell;

namespace Quartermile.Race;

/// <summary>The loss panel's way to the timeslip: the results screen, shown after a loss as after a win.</summary>
public sealed class LossTimeslip : Script
{
    /// <summary>Build index of the results screen.</summary>
    public const int ResultsScene = 7;

    /// <summary>Hides the rectangle banner and opens the results screen.</summary>
    public void ShowTimeslip()
    {
        AdsManager.Instance.HideBannerRectangle();
        SceneManager.LoadScene(ResultsScene);
    }
}
