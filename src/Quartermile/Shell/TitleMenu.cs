using Quartermile.Engine.Core;

namespace Quartermile.Shell;

/// <summary>The title screen's navigation: into the garage, and the extra screens kept at spare build indices.</summary>
public sealed class TitleMenu : Script
{
    /// <summary>The garage.</summary>
    public const int GarageScene = 1;
    /// <summary>The title screen itself.</summary>
    public const int TitleScene = 2;
    /// <summary>The level picker.</summary>
    public const int LevelPickerScene = 9;
    /// <summary>The older showroom.</summary>
    public const int OldShowroomScene = 10;

    /// <summary>The extras page.</summary>
    public GameObject? extras;

    /// <summary>Into the garage.</summary>
    public void Play() => SceneManager.LoadScene(GarageScene);

    /// <summary>Opens the level picker.</summary>
    public void LevelPicker() => SceneManager.LoadScene(LevelPickerScene);

    /// <summary>Opens the older showroom (which sets the stored cash on every start).</summary>
    public void OldShowroom() => SceneManager.LoadScene(OldShowroomScene);
}
