using System.Reflection;
using Quartermile.Engine.Core;

namespace Quartermile.Tests.Architecture;

/// <summary>
/// Folders depend one way. Engine: Core below Input and Storage, below Physics, Rendering, Audio and UI, below
/// Hosting. Game: Data (with Shell and Platform beside it) below Vehicle, below Race, Garage and Levels, below
/// Scenes, below the composition root. A folder uses only folders of a lower rank, or the few of its own rank
/// named below, never the other way.
/// </summary>
public class FolderDependencyTests
{
    private static readonly Dictionary<string, int> EngineRanks = new()
    {
        ["Core"] = 0,
        ["Input"] = 1, ["Storage"] = 1,
        ["Physics"] = 2, ["Rendering"] = 2, ["Audio"] = 2, ["UI"] = 2,
        ["Hosting"] = 3,
    };

    private static readonly Dictionary<string, int> GameRanks = new()
    {
        ["Data"] = 0, ["Shell"] = 0, ["Platform"] = 0,
        ["Vehicle"] = 1, ["Content"] = 1,
        ["Race"] = 2, ["Garage"] = 2, ["Levels"] = 2,
        ["Scenes"] = 3,
        [""] = 4,
    };

    /// <summary>Uses between folders of one rank that are allowed (the reverse never is).</summary>
    private static readonly (string From, string To, string Why)[] SameRank =
    [
        ("Engine.Physics", "Engine.Rendering", "mesh colliders read meshes; pointer picking casts from the camera"),
        ("Engine.UI", "Engine.Rendering", "widgets draw textures and fonts"),
        ("Shell", "Platform", "services call the platform adapters"),
    ];

    /// <summary>Single types that name a higher folder because the script contract puts them there.</summary>
    private static readonly (string From, string To, string Why)[] ContractTypes =
    [
        ("Quartermile.Engine.Core.Script", "Quartermile.Engine.Physics.Collider", "the trigger hooks scripts override take the collider"),
        ("Quartermile.Engine.Core.Script", "Quartermile.Engine.Physics.Collision", "the collision hook scripts override takes the contact"),
        ("Quartermile.Engine.Core.EngineRuntime", "Quartermile.Engine.Input.InputSystem", "the runtime owns the input state it latches each frame"),
        ("Quartermile.Engine.Core.EngineRuntime", "Quartermile.Engine.Storage.PreferenceStore", "the runtime owns the store it flushes each frame"),
    ];

    /// <summary>The folder a namespace belongs to ("Engine.Core", "Race", "" for the root), or null outside ours.</summary>
    private static string? Folder(string ns)
    {
        if (ns == "Quartermile") return "";
        if (!ns.StartsWith("Quartermile.", StringComparison.Ordinal) || ns.StartsWith("Quartermile.Tests", StringComparison.Ordinal)) return null;
        var parts = ns.Split('.');
        return parts[1] == "Engine" ? (parts.Length > 2 ? "Engine." + parts[2] : "Engine") : parts[1];
    }

    private static int? Rank(string folder) =>
        folder.StartsWith("Engine.", StringComparison.Ordinal)
            ? EngineRanks.TryGetValue(folder["Engine.".Length..], out int e) ? e : null
            : GameRanks.TryGetValue(folder, out int g) ? g : null;

    internal static IEnumerable<string> ForbiddenUses(Assembly assembly)
    {
        foreach (var use in TypeReferences.Of(assembly).OrderBy(u => u.From).ThenBy(u => u.To))
        {
            if (Folder(use.FromNamespace) is not { } from || Folder(use.ToNamespace) is not { } to || from == to) continue;
            bool engineFrom = from.StartsWith("Engine", StringComparison.Ordinal), engineTo = to.StartsWith("Engine", StringComparison.Ordinal);
            if (!engineFrom && engineTo) continue; // the game stands on the whole engine
            if (Rank(from) is not { } rf) { yield return $"{use.From}: folder {from} has no rank"; continue; }
            if (Rank(to) is not { } rt) { yield return $"{use.To}: folder {to} has no rank"; continue; }
            if (rt < rf) continue;
            if (rt == rf && SameRank.Any(s => s.From == from && s.To == to)) continue;
            if (ContractTypes.Any(c => c.From == use.From && c.To == use.To)) continue;
            yield return $"{use.From} ({from}) uses {use.To} ({to})";
        }
    }

    [Theory]
    [InlineData("engine")]
    [InlineData("game")]
    public void No_folder_uses_one_above_it(string which)
    {
        var assembly = which == "engine" ? typeof(EngineRuntime).Assembly : typeof(GameSetup).Assembly;
        Assert.Empty(ForbiddenUses(assembly));
    }

    [Fact]
    public void The_engine_names_no_product()
    {
        var literals = TypeReferences.Literals(typeof(EngineRuntime).Assembly);
        Assert.Contains(literals, l => l.Contains("_DATA_DIR", StringComparison.Ordinal)); // the reader sees the literals
        Assert.DoesNotContain(literals, l => l.Contains("quartermile", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The reader sees uses through each way code names a type, so an empty list above means something.</summary>
    [Theory]
    [InlineData("Quartermile.Engine.Physics.MeshCollider", "Quartermile.Engine.Rendering.Mesh")]         // a field
    [InlineData("Quartermile.Engine.Core.Script", "Quartermile.Engine.Physics.Collider")]                // a parameter
    [InlineData("Quartermile.Engine.Hosting.WheelDebugOverlay", "Quartermile.Engine.Physics.PhysicsSystem")] // a generic method's argument
    [InlineData("Quartermile.AutoplayModes", "Quartermile.CareerAutoplay")]                                // a constructor call
    [InlineData("Quartermile.Scenes.TutorialScene", "Quartermile.Race.HideOnGearChange")]                  // a generic method's argument
    public void The_reader_sees_known_uses(string from, string to)
    {
        var assembly = from.StartsWith("Quartermile.Engine", StringComparison.Ordinal) ? typeof(EngineRuntime).Assembly : typeof(GameSetup).Assembly;
        Assert.Contains(TypeReferences.Of(assembly), u => u.From == from && u.To == to);
    }
}
