/*
 * Checks that TypedTextBuffer gathers code points through Add and returns them as one string from
 * Take, which also empties it.
 */
using Quartermile.Engine.Input;

namespace Quartermile.Engine.Tests.Input;

public class TypedTextBufferTests
{
    /// <summary>
    /// Tab, return and delete are dropped without losing the letter after them. A lone surrogate, a
    /// value past 0x10FFFF and a negative number are not valid characters and leave nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { (int)'e' }, "e")]
    [InlineData(new[] { (int)'h', (int)'i' }, "hi")]
    [InlineData(new[] { 0xE9 }, "\u00e9")]
    [InlineData(new[] { 0x1F697 }, "\U0001F697")]
    [InlineData(new[] { 9, 13, 127, (int)'a' }, "a")]
    [InlineData(new[] { 0xD800, 0x110000, -1 }, "")]
    public void A_frame_hands_over_what_was_typed_without_control_characters_or_broken_code_points(int[] codePoints, string expected)
    {
        var buffer = new TypedTextBuffer();
        foreach (int c in codePoints) buffer.Add(c);
        Assert.Equal(expected, buffer.Take());
        Assert.Equal("", buffer.Take());
    }

    [Fact]
    public void A_frame_with_one_key_typed_allocates_nothing()
    {
        var buffer = new TypedTextBuffer();
        // The first round runs before the baseline is read, so one-time allocations stay out of
        // the measurement.
        buffer.Add('w');
        buffer.Take();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            buffer.Add('w');
            buffer.Take();
            buffer.Add(' ');
            buffer.Take();
            buffer.Take();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
