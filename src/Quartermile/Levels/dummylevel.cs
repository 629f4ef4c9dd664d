using Quartermile.Engine.Core;
using Quartermile.Engine.UI;
using Quartermile.Vehicle;

namespace Quartermile.Levels;

#pragma warning disable CS8981 // the scene binds the class by its lower-case name

/// <summary>A test screen: loads a level by build index and sets the tilt sensitivity of the shared vehicle settings.</summary>
public class dummylevel : Script
{
    /// <summary>The sensitivity slider.</summary>
    public Slider? senstiviy;

    /// <summary>The shared vehicle settings.</summary>
    public Zeph_Settings ZephSettings => Zeph_Settings.Instance;

    protected override void Start() => RequireSlider().value = ZephSettings.gyroSensitivity;

    /// <summary>Loads the scene with build index <paramref name="a"/>.</summary>
    public void selectlevel(int a) => SceneManager.LoadScene(a);

    /// <summary>The slider's binding: the shared settings take its value.</summary>
    public void SliderChanged() => ZephSettings.gyroSensitivity = RequireSlider().value;

    private Slider RequireSlider() => senstiviy ?? throw new InvalidOperationException("dummylevel has no sensitivity slider");
}
