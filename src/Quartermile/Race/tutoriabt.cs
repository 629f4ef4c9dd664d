using Quartermile.Engine.Core;
using Quartermile.Engine.Storage;

namespace Quartermile.Race;

#pragma warning disable CS8981 // the scene binds the class by its lower-case name

/// <summary>Hides the tutorial button once the tutorial has been started.</summary>
public sealed class tutoriabt : Script
{
    /// <summary>The tutorial button.</summary>
    public GameObject? TutButton;

    /// <inheritdoc />
    protected override void Start()
    {
        if (PrefStore.GetInt("tutbtn") == 1) TutButton?.SetActive(false);
    }
}
