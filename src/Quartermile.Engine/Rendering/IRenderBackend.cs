namespace Quartermile.Engine.Rendering;

/// <summary>What draws the frame (the window host's GPU renderer).</summary>
internal interface IRenderBackend : IDisposable
{
    void DrawFrame(RenderSystem scene);

    void QualityChanged(QualityPreset preset, int antiAliasing);
}
