using System.Globalization;
using Quartermile.Engine.UI;

namespace Quartermile.Shell;

/// <summary>
/// Writes a number with its prefix and unit into a label only when the number (or the label) changed, so that
/// labels refreshed every frame allocate nothing in steady state.
/// </summary>
public struct LabelCache
{
    private Text? _label;
    private double _value;
    private bool _set;

    /// <summary>Shows an integer as plain decimal text between <paramref name="prefix"/> and <paramref name="suffix"/>.</summary>
    public void Show(Text? label, int value, string prefix = "", string suffix = "")
    {
        if (label is null || (_set && ReferenceEquals(label, _label) && _value == value)) return;
        label.text = prefix + value.ToString(CultureInfo.InvariantCulture) + suffix;
        Remember(label, value);
    }

    /// <summary>Shows a float in general format (up to seven significant digits, no trailing zeros).</summary>
    public void Show(Text? label, float value, string prefix = "", string suffix = "")
    {
        if (label is null || (_set && ReferenceEquals(label, _label) && _value.Equals(value))) return;
        label.text = prefix + value.ToString("G7", CultureInfo.InvariantCulture) + suffix;
        Remember(label, value);
    }

    /// <summary>Forgets the last value, so the next Show writes.</summary>
    public void Reset() => _set = false;

    private void Remember(Text label, double value)
    {
        _label = label;
        _value = value;
        _set = true;
    }
}
