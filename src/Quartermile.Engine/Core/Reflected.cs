using System.Diagnostics.CodeAnalysis;
namespace Quartermile.Engine.Core;

/// <summary>The members the engine reaches by reflection, as the trimmer of a standalone build is told to keep them.</summary>
internal static class Reflected
{
    /// <summary>Methods found by name: scheduled invokes, routines, script hooks and interface bindings.</summary>
    public const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    /// <summary>Fields copied when an object is copied.</summary>
    public const DynamicallyAccessedMemberTypes Fields = DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    /// <summary>What a component type needs: made by type, fields copied, methods found by name.</summary>
    public const DynamicallyAccessedMemberTypes Components = Methods | Fields | DynamicallyAccessedMemberTypes.PublicParameterlessConstructor;

    /// <summary>The reason the walks up a component's base types are safe for the trimmer.</summary>
    public const string BasesAreComponents =
        "Every base type walked here lies between a component type and the engine's Component class, and Component's annotation keeps the same members on each of them.";
}
