using Quartermile.Engine.Hosting;

namespace Quartermile.Tests.Scenes;

/// <summary>A test that needs a display: reported as skipped, with the reason, where no window can be opened.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!WindowHost.DisplayAvailable(out var reason)) Skip = "needs a display: " + reason;
    }
}
