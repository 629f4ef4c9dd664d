using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;

namespace Quartermile.Race;

/// <summary>Runs the message of a ribbon board: scrolls its material's texture along the board.</summary>
public sealed class RibbonScroll : Script
{
    /// <summary>Message lengths per second (the texture repeats once per length).</summary>
    public float speed = 0.07f;

    private Material? _material;
    private float _offset;

    /// <inheritdoc />
    protected override void Start() => _material = GetComponent<MeshRenderer>()?.sharedMaterial;

    /// <inheritdoc />
    protected override void Update()
    {
        if (_material is null) return;
        _offset = (_offset + speed * Time.unscaledDeltaTime) % 1f;
        _material.mainTextureOffset = new Vector2(_offset, 0f);
    }
}
