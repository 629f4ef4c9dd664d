/*
 * Scans the engine and game assemblies by reflection for static fields that could carry state
 * between engines. MutableStatics walks the declared static fields, drops constants, cached
 * delegates and allowed entries, and yields one line with a reason for each field left. One test
 * expects that list to be empty; another passes no exceptions and expects the routers to show up,
 * which proves that the scan can find them.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Quartermile.Engine.Core;

namespace Quartermile.Tests.Architecture;

/// <summary>
/// Per-engine state lives in the engine's services: the shipped assemblies keep no mutable static field (no
/// writable static, no thread-static, no static collection or side table) beyond the few routers named here.
/// </summary>
public class StaticStateTests
{
    /// <summary>The process-wide slots the facades route through, each with the reason it is process-wide.</summary>
    private static readonly (Type Type, string Field, string Why)[] Allowed =
    [
        (typeof(EngineRuntime), "_current", "the current engine of each thread, the slot every static facade routes through"),
        (typeof(ServiceRegistry), "_slotCount", "hands each service type its slot number once per process"),
        (typeof(Quartermile.Garage.CarVisuals), "bodycolor", "the game's contract keeps the chosen body colour process-wide"),
    ];

    internal static IEnumerable<string> MutableStatics(Assembly assembly, (Type Type, string Field, string Why)[] allowed)
    {
        foreach (var type in assembly.GetTypes())
        {
            // DeclaredOnly ties each field to the type that declares it, which the comparison with
            // the allowed list relies on.
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral) continue;
                if (type.IsDefined(typeof(CompilerGeneratedAttribute)) && (f.Name.StartsWith("<>9", StringComparison.Ordinal) || f.FieldType.IsSubclassOf(typeof(Delegate))))
                    continue; // the compiler's cached lambdas and method groups
                if (allowed.Any(a => a.Type == type && a.Field == f.Name)) continue;
                // The first matching reason wins, so a writable thread-static field reads as
                // thread-static. A readonly field is reported only when its declared type is a
                // mutable container, for example "a shared Dictionary`2".
                string? why =
                    f.IsDefined(typeof(ThreadStaticAttribute)) ? "thread-static" :
                    !f.IsInitOnly ? "writable" :
                    IsMutableContainer(f.FieldType) ? $"a shared {f.FieldType.Name}" : null;
                if (why is not null) yield return $"{type.FullName}.{f.Name}: {why}";
            }
        }
    }

    private static bool IsMutableContainer(Type t)
    {
        // These exemptions must come before the interface tests below, because arrays, immutable
        // and frozen collections and the read-only wrappers implement the collection interfaces
        // too.
        if (t.IsArray || t.IsValueType || t == typeof(string)) return false; // lookup tables and values
        if (t.Namespace is "System.Collections.Immutable" or "System.Collections.Frozen") return false;
        if (t.Namespace == "System.Collections.ObjectModel" && t.Name.StartsWith("ReadOnly", StringComparison.Ordinal)) return false;
        // Neither type implements a collection interface, so both have to be named.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ConditionalWeakTable<,>) || t == typeof(StringBuilder)) return true;
        // Both interfaces are needed: Queue<T> implements only the non-generic one, HashSet<T>
        // only the generic one.
        return typeof(ICollection).IsAssignableFrom(t)
            || t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>));
    }

    [Theory]
    [InlineData("engine")]
    [InlineData("game")]
    public void No_mutable_static_field_outside_the_routers(string which)
    {
        var assembly = which == "engine" ? typeof(EngineRuntime).Assembly : typeof(GameSetup).Assembly;
        var found = MutableStatics(assembly, Allowed).ToList();
        // Listing the findings in the message shows every offending field in one run.
        Assert.True(found.Count == 0, "mutable static fields:\n" + string.Join("\n", found));
    }

    [Fact]
    public void The_check_sees_the_routers_it_allows()
    {
        var found = MutableStatics(typeof(EngineRuntime).Assembly, []).Concat(MutableStatics(typeof(GameSetup).Assembly, [])).ToList();
        Assert.Contains("Quartermile.Engine.Core.EngineRuntime._current: thread-static", found);
        Assert.Contains("Quartermile.Engine.Core.ServiceRegistry._slotCount: writable", found);
        Assert.Contains("Quartermile.Garage.CarVisuals.bodycolor: writable", found);
    }
}
