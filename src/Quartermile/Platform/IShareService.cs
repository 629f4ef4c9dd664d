namespace Quartermile.Platform;

/// <summary>The platform's share operation.</summary>
public interface IShareService
{
    /// <summary>Shares one text.</summary>
    void Share(string text);
}
