using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Quartermile.Engine.Core;

/// <summary>The map from originals to copies during one Instantiate, and the field copier components use.</summary>
public sealed class CloneContext
{
    private readonly Dictionary<EngineObject, EngineObject> _map = new(ReferenceEqualityComparer.Instance);
    private readonly TypeFacts _types;

    internal CloneContext(TypeFacts types) => _types = types;

    internal void Add(EngineObject original, EngineObject copy) => _map[original] = copy;

    /// <summary>The copy of an object inside the copied tree, or the object itself when it lies outside.</summary>
    public T? Map<T>(T? obj) where T : class
    {
        if (obj is EngineObject eo && _map.TryGetValue(eo, out var copy)) return (T)(object)copy;
        return obj;
    }

    /// <summary>Copies the public instance fields and [SerializeField] fields of one component onto another.</summary>
    public void CopyFields(Component source, Component target)
    {
        // Component's annotation keeps the fields of the source's type.
        foreach (var f in FieldsOf(source.GetType()))
            f.SetValue(target, CopyValue(f.GetValue(source)));
    }

    /// <summary>Copies one field value: engine objects re-pointed, arrays and lists copied, value-like objects duplicated.</summary>
    public object? CopyValue(object? value)
    {
        switch (value)
        {
            case null: return null;
            case EngineObject eo: return _map.TryGetValue(eo, out var copy) ? copy : eo;
            case string: return value;
            case Array array:
            {
                var copyArray = (Array)array.Clone();
                var elementType = array.GetType().GetElementType()!;
                if (!elementType.IsValueType || elementType.IsPrimitive || elementType.IsEnum)
                {
                    if (!elementType.IsPrimitive && !elementType.IsEnum && elementType != typeof(string))
                        for (int i = 0; i < copyArray.Length; i++) copyArray.SetValue(CopyValue(array.GetValue(i)), i);
                }
                return copyArray;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copyList = NewList(value.GetType());
                if (copyList is null) return value;
                foreach (var item in list) copyList.Add(CopyValue(item));
                return copyList;
            }
            case IDeepCopyable deep: return deep.DeepCopy();
            case Delegate: return value;
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (type.IsDefined(typeof(SerializableAttribute), false) && !type.IsArray)
        {
            // Plain serializable records are copied by value, as a scene file would store them.
            var clone = NewPlain(type);
            if (clone is null) return value;
            foreach (var f in FieldsOfPlain(type)) f.SetValue(clone, CopyValue(f.GetValue(value)));
            return clone;
        }
        return value;
    }

    // A list field's list type is constructed wherever its field is initialised, and a standalone build keeps the
    // parameterless constructor of the types it constructs; a list that still cannot be made stays shared, with a log line.
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "List<T> of a component field; see above.")]
    private static IList? NewList(Type listType)
    {
        try { return (IList?)Activator.CreateInstance(listType); }
        catch (MissingMethodException)
        {
            Debug.LogError($"copy: a {listType.Name} of {listType.GetGenericArguments()[0].Name} cannot be made here; the copy shares the list");
            return null;
        }
    }

    // Serializable records held in component fields are made and copied by their runtime type. The game's records
    // are classes of its own assemblies, which the standalone build keeps whole (see the game's project file).
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "The game's assemblies are kept whole in a standalone build.")]
    private static object? NewPlain(Type type)
    {
        try { return Activator.CreateInstance(type, nonPublic: true); }
        catch (MissingMethodException) { return null; }
    }

    private FieldInfo[] FieldsOf([DynamicallyAccessedMembers(Reflected.Fields)] Type type)
    {
        if (_types.CopiedFields.TryGetValue(type, out var known)) return known;
        return _types.CopiedFields[type] = FindCopiedFields(type);
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = Reflected.BasesAreComponents)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = Reflected.BasesAreComponents)]
    private static FieldInfo[] FindCopiedFields([DynamicallyAccessedMembers(Reflected.Fields)] Type t)
    {
        var list = new List<FieldInfo>();
        for (var x = t; x is not null && x != typeof(Component) && x != typeof(Behaviour) && x != typeof(Script); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonCopiedAttribute), false)) continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false)) list.Add(f);
            }
        }
        return list.ToArray();
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The game's assemblies are kept whole in a standalone build.")]
    private FieldInfo[] FieldsOfPlain(Type type)
    {
        if (_types.PlainFields.TryGetValue(type, out var known)) return known;
        return _types.PlainFields[type] = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
    }
}
