using Quartermile.Engine.Core;

namespace Quartermile.Garage;

/// <summary>A process-wide holder of one body colour.</summary>
public class CarVisuals
{
    /// <summary>The one body colour shared by the whole program; all channels 0 until set.</summary>
    public static Color bodycolor;

    /// <summary>Stores the colour.</summary>
    public void SetBodyColor(Color color) => bodycolor = color;

    /// <summary>The stored colour.</summary>
    public Color GetBodyColor() => bodycolor;
}
