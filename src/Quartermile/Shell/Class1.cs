namespace Quartermile.Shell;

/// <summary>An empty type with no fields and no behaviour.</summary>
public class Class1
{
}
