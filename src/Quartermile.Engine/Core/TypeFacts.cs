using System.Collections.Concurrent;
using System.Reflection;

namespace Quartermile.Engine.Core;

/// <summary>What one engine has learnt about script and component types by reflection, found once per type.</summary>
/// <remarks>Concurrent because scene preparation may copy templates off the frame loop.</remarks>
internal sealed class TypeFacts
{
    public readonly ConcurrentDictionary<Type, ScriptHooks> Hooks = new();
    public readonly ConcurrentDictionary<Type, FieldInfo[]> CopiedFields = new();
    public readonly ConcurrentDictionary<Type, FieldInfo[]> PlainFields = new();
}
