using Quartermile.Engine.Core;

namespace Quartermile.Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _shared;
    private Mesh? _own;

    /// <summary>The mesh as assigned, shared with every other filter using it.</summary>
    public Mesh? sharedMesh
    {
        get => _shared;
        set
        {
            if (ReferenceEquals(value, _shared)) return;
            ReleaseOwn();
            _shared = value;
        }
    }

    /// <summary>This filter's own mesh: on first access a copy of the shared mesh is made and used from then on.</summary>
    public Mesh? mesh
    {
        get
        {
            if (_own is not null) return _own;
            if (_shared is null) return null;
            _own = _shared.Clone();
            _shared = _own;
            return _own;
        }
        set
        {
            ReleaseOwn();
            _shared = value;
        }
    }

    private void ReleaseOwn()
    {
        if (_own is null) return;
        _own.ReleaseGpu();
        _own = null;
    }

    /// <inheritdoc />
    protected internal override void OnDetached() => ReleaseOwn();

    /// <inheritdoc />
    protected internal override void CopyFrom(Component source, CloneContext context) => _shared = ((MeshFilter)source)._shared;
}
