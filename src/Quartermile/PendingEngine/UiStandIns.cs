// Temporary stand-ins for the UI widgets that are not on main yet: state only, nothing is drawn.
// Delete this file when the UI layer lands; the scripts use only these members.
using Quartermile.Engine.Core;

namespace Quartermile.Engine.UI;

public sealed class Text : Behaviour
{
    public string text = "";
}

public sealed class Slider : Behaviour
{
    public float minValue;
    public float maxValue = 1f;
    public float value;
}
