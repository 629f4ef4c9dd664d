using Quartermile.Engine.Core;

namespace Quartermile.Engine.Hosting;

/// <summary>A scripted player: before every frame it feeds the input layer, as a person at the controls would.</summary>
public interface IAutoplay
{
    /// <summary>Called by the host before each frame.</summary>
    void BeforeFrame(EngineRuntime runtime);
}
