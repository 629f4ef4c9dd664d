using Quartermile.Engine.Core;

namespace Quartermile.Shell;

/// <summary>Destroys its own object <see cref="time"/> seconds (game time) after it starts.</summary>
public class ObjectDestroyer : Script
{
    /// <summary>Seconds until the object is destroyed.</summary>
    public float time;

    protected override void Start() => Destroy(gameObject, time);
}
