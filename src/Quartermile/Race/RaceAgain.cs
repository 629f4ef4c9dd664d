using Quartermile.Engine.Core;
using Quartermile.Shell;

namespace Quartermile.Race;

/// <summary>The results screen's RACE AGAIN: the strip of the last run once more, with the same car.</summary>
public sealed class RaceAgain : Script
{
    /// <summary>Build indices of the race strips; the first is raced when the last run's strip is not known.</summary>
    public int[] strips = [4, 5, 6];

    /// <summary>Shown while the strip loads.</summary>
    public GameObject? popup;

    /// <summary>The strip to race: the last run's when it is one of <see cref="strips"/>, else the first.</summary>
    public int Strip()
    {
        int last = LastRun.Load()?.Scene ?? -1;
        return Array.IndexOf(strips, last) >= 0 ? last : strips.Length > 0 ? strips[0] : -1;
    }

    /// <summary>Hides the top banner and loads the strip.</summary>
    public void Race()
    {
        int strip = Strip();
        if (strip < 0) return;
        popup?.SetActive(true);
        AdsManager.Instance.HideBannerTop();
        SceneManager.LoadScene(strip);
    }
}
