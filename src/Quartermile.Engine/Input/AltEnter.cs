namespace Quartermile.Engine.Input;

/// <summary>Keeps an Enter press made with Alt held (the window's full-screen switch) away from the game.</summary>
internal static class AltEnter
{
    /// <summary>
    /// True while the game must not see this Enter key: from a press (held or tapped within the frame) with Alt down
    /// until the key is up again, even when Alt is let go first. <paramref name="owned"/> carries that from frame to frame.
    /// </summary>
    public static bool Hides(ref bool owned, bool alt, bool down, int tapsQueued)
    {
        if (alt && (down || tapsQueued > 0)) owned = true;
        else if (!down) owned = false;
        return owned;
    }
}
