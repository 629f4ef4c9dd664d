using System.Globalization;
using Quartermile.Engine.Core;
using Quartermile.Engine.UI;

namespace Quartermile.Levels;

/// <summary>The level map's confirmation text: which level is being bought, and for how much.</summary>
public sealed class LevelConfirmText : Script
{
    /// <summary>The level map.</summary>
    public LevelSelection? map;
    /// <summary>The level names, by array index.</summary>
    public string[] names = [];
    /// <summary>The label.</summary>
    public Text? label;

    private int _index = -1, _price = -1;

    /// <inheritdoc />
    protected override void Update()
    {
        if (map is null || label is null || (map.tempindex == _index && map.tempprice == _price)) return;
        _index = map.tempindex;
        _price = map.tempprice;
        string name = _index >= 0 && _index < names.Length ? names[_index] : "this level";
        label.text = "Unlock " + name + " for " + _price.ToString(CultureInfo.InvariantCulture) + " $?";
    }
}
