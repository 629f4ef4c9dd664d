namespace Quartermile.Shell;

/// <summary>Banner position setting of the advertising configuration.</summary>
public enum BannerPosition
{
    /// <summary>Top edge.</summary>
    Top = 0,
    /// <summary>Bottom edge.</summary>
    Bottom = 1,
}
