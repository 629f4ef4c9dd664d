using Quartermile.Content.Strips;
using Quartermile.Engine.Core;
using Quartermile.Scenes;

namespace Quartermile;

/// <summary>Registers the game's scenes and authored resources with an engine.</summary>
public static class GameSetup
{
    /// <summary>The build index of the opening scene.</summary>
    public const int OpeningScene = 0;

    /// <summary>Registers everything the game needs before the first scene loads.</summary>
    public static void Register(EngineRuntime runtime)
    {
        // The strips are made once for the engine (and for the simulations' engines it hands its library to).
        var strips = StripContentLibrary.Of(runtime);
        runtime.Scenes.Register(OpeningScene, "Splash", new SplashScene());
        runtime.Scenes.Register(1, "Garage", new GarageScene());
        runtime.Scenes.Register(2, "Title", new TitleScene());
        runtime.Scenes.Register(3, "Level map", new LevelMapScene(runtime.Options.DataFolder, strips));
        runtime.Scenes.Register(TutorialScene.BuildIndex, "Tutorial", new TutorialScene(strips));
        runtime.Scenes.Register(LevelPickerScene.BuildIndex, "Level picker", new LevelPickerScene());
        runtime.Scenes.Register(OldShowroomScene.BuildIndex, "Older showroom", new OldShowroomScene());
        runtime.Scenes.Register(ShowcaseScene.BuildIndex, "Showcase", new ShowcaseScene());
        VehicleAssets.Register(runtime);
        GarageAssets.Register(runtime);
        runtime.Scenes.Register(TestDriveScene.BuildIndex, "Test drive", new TestDriveScene());
        foreach (var (index, look) in RaceStripScene.Strips) runtime.Scenes.Register(index, "Strip " + look.Name, new RaceStripScene(look, strips));
        runtime.Scenes.Register(ResultsScene.BuildIndex, "Results", new ResultsScene());
        RunSimulator.Register(runtime);
        Quartermile.Engine.Hosting.RunReport.SectionsOf(runtime).Set("race", json => Quartermile.Race.RaceLog.WriteReportSection(runtime, json));
        // Racing: from the release to the deciding frame, paused frames left out; the report counts what these frames allocate.
        Quartermile.Engine.Hosting.RunReport.FrameKindsOf(runtime).Set("racing", () =>
            runtime.Services.Find<RaceStripScene.Parts>()?.Controller is { } race && race && race.Released && !race.Paused
            && race.Outcome == Quartermile.Race.RaceOutcome.Undecided);
    }
}
