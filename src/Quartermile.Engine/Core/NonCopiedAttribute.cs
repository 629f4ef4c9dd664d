namespace Quartermile.Engine.Core;

/// <summary>Marks a public field that Instantiate leaves at its default in the copy (run-time state, caches).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonCopiedAttribute : Attribute;
