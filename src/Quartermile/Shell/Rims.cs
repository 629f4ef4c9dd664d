using Quartermile.Engine.Core;

namespace Quartermile.Shell;

/// <summary>Marks a rim model; it has no fields and no behaviour.</summary>
public class Rims : Script
{
}
