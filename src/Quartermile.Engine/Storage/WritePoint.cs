namespace Quartermile.Engine.Storage;

/// <summary>The places where the game's stores reach the disk, in the order a purchase passes them.</summary>
public enum WritePoint
{
    /// <summary>Before the catalogue transaction that records a change (and a purchase's ledger row) commits.</summary>
    CatalogueCommit,
    /// <summary>Before the catalogue's last good copy is written.</summary>
    CatalogueLastGood,
    /// <summary>Before the new prefs file is written beside the old one.</summary>
    PrefsWrite,
    /// <summary>Before the new prefs file replaces the old one.</summary>
    PrefsReplace,
    /// <summary>Before the prefs file's last good version is written.</summary>
    PrefsLastGood,
    /// <summary>Before any other file of the data folder is replaced (the last run, a set-aside copy, a restored catalogue).</summary>
    OtherFile,
}
