using Quartermile.Engine.Audio;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;
using Quartermile.Engine.UI;

namespace Quartermile.Scenes;

/// <summary>The showcase's interface handlers: the lamp slider and the click button.</summary>
public sealed class ShowcaseDirector : Script
{
    private int _clicks = -1;

    /// <summary>The moving lamp.</summary>
    public Light? pointLight;

    /// <summary>The smoke.</summary>
    public ParticleSystem? smoke;

    /// <summary>Plays the click.</summary>
    public AudioSource? sound;

    /// <summary>The click sound.</summary>
    public AudioClip? click;

    /// <summary>Shows the number of clicks.</summary>
    public Text? clickLabel;

    /// <summary>Clicks so far.</summary>
    public int clicks { get; private set; }

    /// <inheritdoc />
    protected override void Update()
    {
        if (clickLabel is null || _clicks == clicks) return;
        _clicks = clicks;
        clickLabel.text = clicks == 1 ? "1 click" : $"{clicks} clicks";
    }

    /// <summary>Bound to the slider: the lamp's brightness.</summary>
    public void SetLampBrightness(float value)
    {
        if (pointLight is not null) pointLight.intensity = value;
    }

    /// <summary>Bound to the button with an argument: clicks to add.</summary>
    public void PlayClick(int count)
    {
        clicks += count;
        sound?.PlayOneShot(click);
    }
}
