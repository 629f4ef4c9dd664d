using Quartermile.Engine.Core;

namespace Quartermile.Garage;

/// <summary>A process-wide holder of one body colour.</summary>
public class CarVisuals
{
    /// <summary>The one body colour shared by the whole program; all channels 0 until set.</summary>
#pragma warning disable CA2211 // the game's contract keeps this colour in a process-wide public field
    public static Color bodycolor;
#pragma warning restore CA2211

    /// <summary>Stores the colour.</summary>
    public void SetBodyColor(Color color) => bodycolor = color;

    /// <summary>The stored colour.</summary>
    public Color GetBodyColor() => bodycolor;
}
