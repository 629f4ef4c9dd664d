/*
 * Builds the copy in two passes. CopyTree first creates the objects, components and hierarchy and
 * records each original with its copy in a CloneContext; Instantiate then walks both trees in step
 * through Pairs and fills in component fields. The copied root is placed and activated only after
 * that, all inside one deferred-awake span on the runtime.
 */
using System.Numerics;

namespace Quartermile.Engine.Core;

/// <summary>Copies object trees for Instantiate.</summary>
internal static class Cloner
{
    public static T Instantiate<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        var source = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException("only objects and components can be copied", nameof(original)),
        };
        var runtime = EngineRuntime.Require();
        var context = new CloneContext(runtime.Types);
        runtime.BeginDeferredAwake();
        GameObject copyRoot;
        try
        {
            copyRoot = CopyTree(runtime, source, context);
            // Fields wait until the map is complete, so a reference to a component or child
            // created later in the tree still resolves to its copy.
            foreach (var (orig, copy) in Pairs(source, copyRoot))
            {
                for (int i = 0; i < orig.Components.Count; i++)
                {
                    var oc = orig.Components[i];
                    var cc = copy.Components[i];
                    cc.CallCopyFrom(oc, context);
                    // The enabled setter could wake or deactivate the component here, so the flag
                    // is written directly.
                    if (oc is Behaviour ob && cc is Behaviour cb) cb.SetEnabledSilently(ob.enabled);
                }
            }
            copyRoot.IsTemplateRoot = false;
            copyRoot.IsPersistent = false;
            copyRoot.SceneGeneration = runtime.SceneGeneration;
            var t = copyRoot.transform;
            if (parent is not null) t.SetParent(parent, worldPositionStays: false);
            // Comes after parenting, so the given position is a world position whatever the
            // parent's transform.
            if (position is { } p) t.position = p;
            if (rotation is { } q) t.rotation = q;
            copyRoot.name = source.name + "(Clone)";
            copyRoot.RefreshActivation();
        }
        finally
        {
            runtime.EndDeferredAwake();
        }
        // Given a component, the caller gets its counterpart on the copy, found through the map.
        object result = original is GameObject ? copyRoot : context.Map((object)original)!;
        return (T)result;
    }

    // Every copy starts as a template root so that nothing wakes before its fields are copied;
    // the copied root joins the scene once the whole tree is filled in.
    private static GameObject CopyTree(EngineRuntime runtime, GameObject source, CloneContext context)
    {
        var copy = new GameObject(runtime, source.name, template: true);
        context.Add(source, copy);
        context.Add(source.transform, copy.transform);
        copy.tag = source.tag;
        copy.layer = source.layer;
        if (!source.activeSelf) copy.SetActive(false);
        // Starts at 1 because slot 0 is the transform, which the new object already has and which
        // is mapped above.
        for (int i = 1; i < source.Components.Count; i++)
        {
            var oc = source.Components[i];
            var cc = (Component)Activator.CreateInstance(oc.GetType())!;
            context.Add(oc, cc);
            copy.AddComponentCore(cc, awaken: false);
        }
        for (int i = 0; i < source.transform.childCount; i++)
        {
            var childCopy = CopyTree(runtime, source.transform.GetChild(i).gameObject, context);
            childCopy.transform.SetParent(copy.transform, worldPositionStays: false);
            childCopy.IsTemplateRoot = false;
        }
        return copy;
    }

    /// <summary>
    /// Matches children by index, so both trees need the same child order and count.
    /// </summary>
    private static IEnumerable<(GameObject, GameObject)> Pairs(GameObject a, GameObject b)
    {
        yield return (a, b);
        for (int i = 0; i < a.transform.childCount; i++)
            foreach (var pair in Pairs(a.transform.GetChild(i).gameObject, b.transform.GetChild(i).gameObject))
                yield return pair;
    }
}
