namespace Quartermile.Content.Strips;

/// <summary>What stands beyond the barriers.</summary>
public enum StripScenery
{
    /// <summary>Trees and green hills.</summary>
    Trees,
    /// <summary>Dunes, mesas and cacti.</summary>
    Desert,
    /// <summary>City blocks with lit windows.</summary>
    City,
}
