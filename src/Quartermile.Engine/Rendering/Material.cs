using System.Numerics;
using Quartermile.Engine.Core;

namespace Quartermile.Engine.Rendering;

/// <summary>Surface settings for the lit shader, by named property. Materials are shared: a change shows on every renderer using it.</summary>
/// <remarks>
/// Colours: "_Color" (= <see cref="color"/>) and "_BaseColor" are the same base colour; "_EmissionColor" adds light.
/// Textures: "_MainTex" (= <see cref="mainTexture"/>) and "_BaseMap" are the same base texture; "_BumpMap" is the normal map;
/// "_EmissionMap" scales the emission colour texel by texel (black texels add no light).
/// Numbers: "_Glossiness" (0..1, sharpness and strength of the highlight), "_Metallic" (0..1, tints the highlight),
/// "_Fresnel" (0..1, rim reflection), "_BumpScale" (normal map strength), "_Unlit" (1 = no lighting, e.g. a sky) and
/// "_BakedShadow" (1 = the mesh is a shadow already laid on the ground, drawn with the ground shadows).
/// A base colour with alpha below 1, or a render queue of 3000 and above, draws the surface blended after the opaque ones.
/// </remarks>
public sealed class Material
{
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    /// <summary>Creates a white, slightly glossy material.</summary>
    public Material()
    {
        _colors["_Color"] = Color.white;
        _colors["_EmissionColor"] = Color.black;
        _floats["_Glossiness"] = 0.3f;
        _floats["_Metallic"] = 0f;
        _floats["_Fresnel"] = 0f;
        _floats["_BumpScale"] = 1f;
        _floats["_Unlit"] = 0f;
    }

    /// <summary>A copy with the same properties (textures stay shared).</summary>
    public Material(Material source)
    {
        foreach (var (k, v) in source._colors) _colors[k] = v;
        foreach (var (k, v) in source._textures) _textures[k] = v;
        foreach (var (k, v) in source._floats) _floats[k] = v;
        name = source.name;
        renderQueue = source.renderQueue;
        mainTextureScale = source.mainTextureScale;
        mainTextureOffset = source.mainTextureOffset;
    }

    /// <summary>A name for logs.</summary>
    public string name { get; set; } = "Material";

    /// <summary>Draw order class: below 3000 opaque, 3000 and above blended.</summary>
    public int renderQueue { get; set; } = 2000;

    /// <summary>Tiling of the base and normal textures.</summary>
    public Vector2 mainTextureScale { get; set; } = Vector2.One;

    /// <summary>Offset of the base and normal textures.</summary>
    public Vector2 mainTextureOffset { get; set; }

    /// <summary>The base colour ("_Color").</summary>
    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }

    /// <summary>The base texture ("_MainTex").</summary>
    public Texture2D? mainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }

    private static string Canonical(string name) => name switch
    {
        "_BaseColor" => "_Color",
        "_BaseMap" => "_MainTex",
        "_NormalMap" => "_BumpMap",
        _ => name,
    };

    /// <summary>True when the material knows the property.</summary>
    public bool HasProperty(string name)
    {
        name = Canonical(name);
        return _colors.ContainsKey(name) || _textures.ContainsKey(name) || _floats.ContainsKey(name) || name is "_MainTex" or "_BumpMap";
    }

    /// <summary>Sets a colour property.</summary>
    public void SetColor(string name, Color value) => _colors[Canonical(name)] = value;

    /// <summary>Reads a colour property (black when unset).</summary>
    public Color GetColor(string name) => _colors.TryGetValue(Canonical(name), out var c) ? c : Color.black;

    /// <summary>Sets a texture property (null clears it).</summary>
    public void SetTexture(string name, Texture2D? value) => _textures[Canonical(name)] = value;

    /// <summary>Reads a texture property.</summary>
    public Texture2D? GetTexture(string name) => _textures.TryGetValue(Canonical(name), out var t) ? t : null;

    /// <summary>Sets a number property.</summary>
    public void SetFloat(string name, float value) => _floats[Canonical(name)] = value;

    /// <summary>Reads a number property (0 when unset).</summary>
    public float GetFloat(string name) => _floats.TryGetValue(Canonical(name), out var f) ? f : 0f;

    /// <summary>Copies every property from another material.</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        foreach (var (k, v) in source._colors) _colors[k] = v;
        foreach (var (k, v) in source._textures) _textures[k] = v;
        foreach (var (k, v) in source._floats) _floats[k] = v;
        renderQueue = source.renderQueue;
        mainTextureScale = source.mainTextureScale;
        mainTextureOffset = source.mainTextureOffset;
    }

    internal bool IsTransparent => renderQueue >= 3000 || color.a < 0.999f;

    /// <summary>A shadow already laid on the ground ("_BakedShadow" = 1): drawn in the ground-shadow pass as it lies, at levels that draw shadows.</summary>
    internal bool IsBakedShadow => _floats.TryGetValue("_BakedShadow", out var f) && f > 0.5f;

    // Hot-path reads for the renderer (no string hashing per draw beyond these fixed keys).
    internal Color BaseColor => _colors.TryGetValue("_Color", out var c) ? c : Color.white;
    internal Color Emission => _colors.TryGetValue("_EmissionColor", out var c) ? c : Color.black;
    internal Texture2D? BaseTexture => _textures.TryGetValue("_MainTex", out var t) ? t : null;
    internal Texture2D? NormalMap => _textures.TryGetValue("_BumpMap", out var t) ? t : null;
    /// <summary>"_EmissionMap": scales the emission colour texel by texel (lamps, lit windows in a wall).</summary>
    internal Texture2D? EmissionMap => _textures.TryGetValue("_EmissionMap", out var t) ? t : null;
}
