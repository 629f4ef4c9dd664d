using Quartermile.Engine.Core;
using Quartermile.Engine.UI;

namespace Quartermile.Shell;

/// <summary>
/// Plays a button's sound on the scene's sound board (the object tagged "soundmanager") when the button is clicked,
/// after the button's own handlers: a buy button plays the refusal when a not-enough-cash notice is open afterwards.
/// </summary>
public sealed class ButtonSound : Script, IPointerClickHandler
{
    /// <summary>Which sound a button plays.</summary>
    public enum Kind { Click, Select, Buy, Back, RaceNow }

    /// <summary>The sound of this button.</summary>
    public Kind kind = Kind.Click;

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled) return;
        var board = GameObject.FindWithTag("soundmanager")?.GetComponent<GameSounds>();
        if (board is null) return;
        switch (kind)
        {
            case Kind.Select: board._select(); break;
            case Kind.Back: board._back(); break;
            case Kind.RaceNow: board._racenow(); break;
            case Kind.Buy:
                if (FindObjectOfType<ShortCashNotice>() is not null) board._buyfail();
                else board._buy();
                break;
            default: board._click(); break;
        }
    }
}
