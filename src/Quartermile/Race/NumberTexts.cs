using System.Globalization;

namespace Quartermile.Race;

/// <summary>Plain decimal texts of small whole numbers, made once, so per-frame labels never format.</summary>
public static class NumberTexts
{
    /// <summary>The range covered.</summary>
    public const int Min = -600, Max = 1000;

    private static readonly string[] Texts = Make();

    /// <summary>The text of <paramref name="n"/> (formatted on the spot outside the range).</summary>
    public static string Of(int n) => n is >= Min and <= Max ? Texts[n - Min] : n.ToString(CultureInfo.InvariantCulture);

    private static string[] Make()
    {
        var texts = new string[Max - Min + 1];
        for (int i = 0; i < texts.Length; i++) texts[i] = (i + Min).ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
