namespace Quartermile.Engine.Core;

/// <summary>
/// Where a script type's hooks run among the others (Start, FixedUpdate, Update, LateUpdate, OnGUI): lower orders
/// first, 0 by default; scripts of one order run in the order they were added. Give an order where one script reads
/// what another writes in the same frame.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    /// <summary>The script's place: lower runs first.</summary>
    public int Order { get; } = order;
}
