namespace Quartermile.Data;

/// <summary>The catalogue files this engine has checked since the game started (the check runs at the first open only).</summary>
internal sealed class CatalogueChecks
{
    private readonly HashSet<string> _checked = new(StringComparer.Ordinal);

    /// <summary>True the first time <paramref name="path"/> is opened in this run.</summary>
    public bool FirstOpen(string path) => _checked.Add(path);

    /// <summary>Checks <paramref name="path"/> again at its next open (the check could not run).</summary>
    public void Forget(string path) => _checked.Remove(path);
}
