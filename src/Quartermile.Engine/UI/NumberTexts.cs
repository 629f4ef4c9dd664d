using System.Globalization;
using Quartermile.Engine.Core;

namespace Quartermile.Engine.UI;

/// <summary>The plain decimal texts of small whole numbers, made once per engine, so labels that count never format.</summary>
internal sealed class NumberTexts
{
    /// <summary>The range covered.</summary>
    public const int Min = -600, Max = 1000;

    private readonly string[] _texts = new string[Max - Min + 1];

    /// <summary>
    /// Formats the whole range at once (about 50 KB): filled on demand, a speed label first showing each speed made a
    /// string in a racing frame.
    /// </summary>
    public NumberTexts()
    {
        for (int n = Min; n <= Max; n++) _texts[n - Min] = n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The engine's table.</summary>
    public static NumberTexts Of(EngineRuntime runtime) => runtime.Services.GetOrAdd<NumberTexts>();

    /// <summary>The text of <paramref name="n"/> (formatted on the spot outside the range).</summary>
    public string Text(int n)
    {
        if (n is < Min or > Max) return n.ToString(CultureInfo.InvariantCulture);
        return _texts[n - Min];
    }
}
