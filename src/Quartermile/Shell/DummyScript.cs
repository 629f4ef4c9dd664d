using Quartermile.Engine.Core;

namespace Quartermile.Shell;

/// <summary>Marks a showroom car model; it has no behaviour.</summary>
public class DummyScript : Script
{
    /// <summary>Carried for the showroom's model; nothing reads it.</summary>
    public bool canControl = true;
}
