/*
 * Checks how two start-up scripts turn the device's memory into a quality level, and that the
 * splash goes on to scene 2. Run starts either script with a pretended memory size and returns the
 * level and note after one frame.
 */
using Quartermile.Engine.Core;
using Quartermile.Engine.Hosting;
using Quartermile.Engine.Rendering;
using Quartermile.Engine.Storage;
using Quartermile.Engine.UI;
using Quartermile.Shell;

namespace Quartermile.Tests.Shell;

public class QualityTests
{
    /// <summary>
    /// The level that remains when a script's thresholds pick none.
    /// </summary>
    private const int EngineDefault = 3;

    private static (int Level, string Note) Run<T>(int memory) where T : Script, new()
    {
        Text? note = null;
        using var h = new SceneHarness(() =>
        {
            var go = new GameObject("splash");
            note = go.AddComponent<Text>();
            var s = go.AddComponent<T>();
            // The splash is the script with a note to fill, so for other scripts the returned text
            // stays empty.
            if (s is Splash splash) splash.car = note;
        });
        // The memory size has to be registered before the first frame, when the script starts and
        // reads it. Scene 2 is an empty one for the splash to load.
        h.Runtime.Services.Register(new MemoryOverride(memory));
        h.Runtime.Scenes.Register(2, "next", () => { });
        h.Frames(1);
        return (QualitySettings.GetQualityLevel(), note!.text);
    }

    /// <summary>
    /// The bands leave gaps: 1500, 1501 and 2201 match none of them, so the level stays at the
    /// engine default and no note appears.
    /// </summary>
    [Theory]
    [InlineData(1499, 0, "NOTE:GAME QUALITY IS LOW TO MATCH YOUR DEVICE")]
    [InlineData(1500, EngineDefault, "")]
    [InlineData(1501, EngineDefault, "")]
    [InlineData(1502, 2, "NOTE:GAME QUALITY DEPENDS ON YOUR DEVICE QUALITY")]
    [InlineData(2199, 2, "NOTE:GAME QUALITY DEPENDS ON YOUR DEVICE QUALITY")]
    [InlineData(2201, EngineDefault, "")]
    [InlineData(2202, 4, "NOTE:GAME QUALITY DEPENDS ON YOUR DEVICE QUALITY")]
    public void The_splash_picks_quality_and_its_note_from_memory(int memory, int level, string note) =>
        Assert.Equal((level, note), Run<Splash>(memory));

    [Theory]
    [InlineData(1999, 0)]
    [InlineData(2001, EngineDefault)]
    [InlineData(2002, 2)]
    [InlineData(3899, 2)]
    [InlineData(3900, EngineDefault)]
    [InlineData(4000, EngineDefault)]
    [InlineData(4001, 4)]
    public void The_quality_script_uses_its_own_thresholds(int memory, int level) =>
        Assert.Equal(level, Run<QualityOptimization>(memory).Level);

    [Fact]
    public void The_splash_loads_scene_2_in_the_background_after_its_start()
    {
        using var h = new SceneHarness(() => new GameObject("splash").AddComponent<Splash>());
        bool built = false;
        h.Runtime.Scenes.Register(2, "title", () => built = true);
        h.Frames(1);
        // One frame starts the splash but must not yet build the next scene; that follows within
        // two seconds.
        Assert.False(built);
        Assert.True(h.RunUntil(() => SceneManager.GetActiveScene().buildIndex == 2, 2));
        Assert.True(built);
    }
}
