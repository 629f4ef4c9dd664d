using Quartermile.Engine.Core;

namespace Quartermile.Engine.Rendering;

/// <summary>Draws the object's <see cref="MeshFilter"/> mesh with its material.</summary>
public sealed class MeshRenderer : Behaviour
{
    private Material?[] _materials = [null];
    private bool _ownsFirst;
    internal MeshFilter? Filter;

    /// <summary>The material as assigned (shared with every renderer using it).</summary>
    public Material? sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) _materials = new Material?[1];
            _materials[0] = value;
            _ownsFirst = false;
        }
    }

    /// <summary>This renderer's own material: the first access copies the shared one, which this renderer then stops sharing.</summary>
    public Material material
    {
        get
        {
            if (!_ownsFirst || sharedMaterial is null)
            {
                var copy = sharedMaterial is null ? new Material() : new Material(sharedMaterial);
                sharedMaterial = copy;
                _ownsFirst = true;
            }
            return sharedMaterial!;
        }
        set => sharedMaterial = value;
    }

    /// <summary>The materials as assigned; only the first is drawn (the meshes have one part).</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set { _materials = value is { Length: > 0 } ? (Material?[])value.Clone() : [null]; _ownsFirst = false; }
    }

    /// <summary>The renderer's own copies of its materials.</summary>
    public Material?[] materials
    {
        get
        {
            _ = material;
            return (Material?[])_materials.Clone();
        }
        set => sharedMaterials = value;
    }

    /// <summary>Whether the mesh casts a ground shadow at quality levels that draw them.</summary>
    public bool castShadows = true;

    /// <inheritdoc />
    protected internal override void OnActivated() => Runtime.GetSystem<RenderSystem>().Renderers.Add(this);

    /// <inheritdoc />
    protected internal override void OnDeactivated() => Runtime.GetSystem<RenderSystem>().Renderers.Remove(this);

    /// <inheritdoc />
    protected internal override void CopyFrom(Component source, CloneContext context)
    {
        var s = (MeshRenderer)source;
        _materials = (Material?[])s._materials.Clone();
        _ownsFirst = false;
        castShadows = s.castShadows;
        SetEnabledSilently(s.enabled);
    }

    internal Mesh? CurrentMesh
    {
        get
        {
            if (Filter is null || Filter._destroyed) Filter = GetComponent<MeshFilter>();
            return Filter?.sharedMesh;
        }
    }
}
