/*
 * Plays short frame sequences through AltEnter.Hides and compares, frame by frame, whether the
 * game sees Enter.
 */
using Quartermile.Engine.Input;

namespace Quartermile.Engine.Tests.Input;

public class AltEnterTests
{
    // Frames of (alt held, Enter held, Enter taps queued) and whether the game sees Enter in each.
    public static TheoryData<string, (bool Alt, bool Down, int Taps)[], bool[]> Frames => new()
    {
        { "Enter alone reaches the game", [(false, true, 0), (false, false, 0)], [true, true] },
        { "Alt+Enter held is the window's", [(true, true, 0), (true, true, 0), (false, false, 0)], [false, false, true] },
        { "Alt let go before Enter: still the window's until Enter is up", [(true, true, 0), (false, true, 0), (false, false, 0), (false, true, 0)], [false, false, true, true] },
        { "a tap within one frame with Alt", [(true, false, 1), (false, false, 0)], [false, true] },
        { "Enter after Alt alone", [(true, false, 0), (false, true, 0)], [true, true] },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Only_an_enter_pressed_with_alt_is_kept_from_the_game(string name, (bool Alt, bool Down, int Taps)[] frames, bool[] seen)
    {
        // Ownership passes from frame to frame through this flag: once Alt+Enter sets it, Enter
        // stays hidden after Alt is released, until a frame with Enter up.
        bool owned = false;
        // ToArray runs the query once and in order; a second enumeration would call Hides again
        // with the flag already changed.
        var got = frames.Select(f => !AltEnter.Hides(ref owned, f.Alt, f.Down, f.Taps)).ToArray();
        Assert.True(seen.SequenceEqual(got), $"{name}: expected {string.Join(",", seen)}, got {string.Join(",", got)}");
    }
}
