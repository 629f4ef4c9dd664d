/*
 * Pins down how PaintText turns paint text into colours and back. Decoding is tested through both
 * entry points: TryHexToColor, which reports success or failure, and hexToColor, which returns a
 * fallback colour and leaves one error in the log. Encoding is tested for clamping, truncation and
 * a loss-free round trip through the decoder.
 */
using Quartermile.Data;
using Quartermile.Engine.Core;

namespace Quartermile.Tests.Data;

public class PaintTextTests
{
    [Theory]
    [InlineData("FF8000", 255, 128, 0, 255)]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("0xFF8000", 255, 128, 0, 255)]
    [InlineData("ff8000", 255, 128, 0, 255)]
    [InlineData("#0x#FF80#00", 255, 128, 0, 255)]     // every prefix is removed, wherever it stands
    [InlineData("FF800080", 255, 128, 0, 128)]        // exactly eight: the last pair is alpha
    [InlineData("FF80001", 255, 128, 0, 255)]         // seven: the seventh digit is ignored
    [InlineData("FF8000ZZZZ", 255, 128, 0, 255)]      // nine or more: ignored too
    [InlineData(" F 8000", 15, 8, 0, 255)]            // white space at either end of a pair
    [InlineData("0x000000", 0, 0, 0, 255)]
    public void Decodes_paint_text(string text, int r, int g, int b, int a)
    {
        // Both entry points must agree on good text. Digits are read in pairs and divided by 255:
        // in "FF8000", FF is 255, 80 is 128 and 00 is 0, and alpha is 255 unless there are exactly
        // eight characters.
        Assert.True(PaintText.TryHexToColor(text, out Color color));
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, a / 255f), color);
        Assert.Equal(color, PaintText.hexToColor(text));
    }

    /// <summary>
    /// Length is judged after prefixes are removed: "#FF800" leaves five digits and is too short.
    /// In "FF-800" the second pair is "-8", and a sign is not accepted as part of a number.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("FF80")]
    [InlineData("#FF800")]
    [InlineData("0XFF8000")]     // only a lower-case x prefix is removed
    [InlineData("GG8000")]
    [InlineData("FF8000GG")]     // eight characters, alpha not hexadecimal
    [InlineData("FF-800")]
    public void Undecodable_text_has_no_colour_and_logs_one_clear_line(string? text)
    {
        using var runtime = new EngineRuntime(new EngineOptions());
        var errors = new List<string>();
        runtime.Log.LineWritten += (level, message) => { if (level == LogLevel.Error) errors.Add(message); };

        Assert.False(PaintText.TryHexToColor(text, out _));
        Assert.Equal(PaintText.Fallback, PaintText.hexToColor(text));

        // The single error covers both calls above, so trying and then falling back on the same
        // text must not log it twice.
        Assert.Contains("is not a colour", Assert.Single(errors));
    }

    /// <summary>
    /// In the third case 0.999 × 255 = 254.7 gives FE, 0.004 × 255 = 1.02 gives 01 and 0.0039 × 255
    /// = 0.99 gives 00. Not-a-number encodes as 00, and alpha never reaches the text.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, 0.3f, "FF7F00")]    // 0.5 × 255 = 127.5, truncated
    [InlineData(2f, -1f, 1.0001f, 1f, "FF00FF")]  // clamped
    [InlineData(0.999f, 0.004f, 0.0039f, 0f, "FE0100")]
    [InlineData(float.NaN, 0f, 0f, 1f, "000000")]
    public void Encodes_float_colours_by_clamping_and_truncating(float r, float g, float b, float a, string hex)
    {
        Assert.Equal(hex, PaintText.colorToHex(new Color(r, g, b, a)));
    }

    [Fact]
    public void Encoding_gives_six_uppercase_digits_and_round_trips_every_byte()
    {
        Assert.Equal("FF8000", PaintText.colorToHex(new Color32(255, 128, 0, 7)));
        for (int v = 0; v < 256; v++)
        {
            // As v runs from 0 to 255, each of the three channels takes every byte value once; v =
            // 0 gives 00, FF and 5A.
            string hex = PaintText.colorToHex(new Color32((byte)v, (byte)(255 - v), (byte)(v ^ 0x5A), 255));
            Assert.Matches("^[0-9A-F]{6}$", hex);
            // Decoding divides by 255 and encoding truncates, so a product landing just under a
            // whole number would lose one step. Trying every byte shows that none does.
            Assert.Equal(hex, PaintText.colorToHex(PaintText.hexToColor(hex)));
        }
    }
}
