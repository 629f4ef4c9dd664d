namespace Quartermile.Platform;

/// <summary>Banner formats of the advertising service.</summary>
public enum BannerSize
{
    /// <summary>320 × 50.</summary>
    Standard,
    /// <summary>300 × 250.</summary>
    MediumRectangle,
}

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPlacement
{
    /// <summary>Centred on the top edge.</summary>
    Top,
    /// <summary>In the bottom-right corner.</summary>
    BottomRight,
}
