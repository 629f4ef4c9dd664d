/*
 * Keeps a texture's pixels and sampler settings on the GPU in step with its `Texture2D`, doing
 * work only when a version number differs from the one last applied. `Get` is the way in: it finds
 * or creates the copy stored in the texture's `Gpu` field, registers it with `GpuResources` so it
 * is freed once the texture is collected, then syncs it. The anisotropy limit is shared by the
 * current engine's textures, and each picks up a change at its next `Get`.
 */
using Quartermile.Engine.Core;
using RL = Raylib_cs;
using Ray = Raylib_cs.Raylib;

namespace Quartermile.Engine.Rendering;

/// <summary>The GPU copy of a <see cref="Texture2D"/>, uploaded on first use and refreshed after Apply.</summary>
internal sealed unsafe class GpuTexture : IDisposable
{
    public RL.Texture2D Handle;
    /// <summary>
    /// Versions last applied; -1 marks nothing applied yet.
    /// </summary>
    private int _pixels = -1, _sampler = -1, _epoch = -1;

    /// <summary>The engine's sampling limit and how often it changed (textures re-apply their sampler when it does).</summary>
    private sealed class Sampling
    {
        public int MaxAnisotropy = 1, Epoch;
    }

    private static Sampling CurrentSampling => EngineRuntime.Require().Services.GetOrAdd<Sampling>();

    /// <summary>Highest anisotropic filtering any texture of the current engine gets (the quality level sets it; costly on software GL).</summary>
    public static int MaxAnisotropy
    {
        get => CurrentSampling.MaxAnisotropy;
        set
        {
            var sampling = CurrentSampling;
            value = Math.Clamp(value, 1, 16);
            if (value == sampling.MaxAnisotropy) return;
            sampling.MaxAnisotropy = value;
            // Textures compare this number with their own `_epoch`, so raising it makes each one
            // redo its filter without a list of them being kept.
            sampling.Epoch++;
        }
    }

    public static RL.Texture2D Get(Texture2D texture)
    {
        var gpu = texture.Gpu as GpuTexture;
        if (gpu is null)
        {
            gpu = new GpuTexture();
            texture.Gpu = gpu;
            GpuResources.Current.Track(texture, gpu);
        }
        gpu.Sync(texture);
        return gpu.Handle;
    }

    private void Sync(Texture2D t)
    {
        if (_pixels != t.PixelVersion)
        {
            var px = t.GetPixels32();
            if (Handle.Id == 0)
            {
                fixed (Color32* p = px)
                {
                    // The image only borrows the pinned managed array for the duration of the
                    // upload, so it must not be unloaded through the library.
                    var img = new RL.Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
                    Handle = Ray.LoadTextureFromImage(img);
                }
            }
            else Ray.UpdateTexture(Handle, (ReadOnlySpan<Color32>)px);
            if (t.mipmaps) Ray.GenTextureMipmaps(ref Handle);
            _pixels = t.PixelVersion;
            // Forces the block below to set filter and wrap again, even when `SamplerVersion` is
            // unchanged.
            _sampler = -1;
        }
        var sampling = CurrentSampling;
        if (_sampler != t.SamplerVersion || _epoch != sampling.Epoch)
        {
            _epoch = sampling.Epoch;
            int aniso = Math.Min(t.anisoLevel, sampling.MaxAnisotropy);
            var filter = t.filterMode switch
            {
                FilterMode.Point => RL.TextureFilter.Point,
                FilterMode.Bilinear => RL.TextureFilter.Bilinear,
                _ => t.mipmaps ? RL.TextureFilter.Trilinear : RL.TextureFilter.Bilinear,
            };
            // Levels round down to 4, 8 or 16: `anisoLevel` 9 under a limit of 16 gives 8X, while
            // under a limit of 2 the filter chosen above stays.
            if (aniso >= 4 && t.filterMode != FilterMode.Point)
                filter = aniso >= 16 ? RL.TextureFilter.Anisotropic16X : aniso >= 8 ? RL.TextureFilter.Anisotropic8X : RL.TextureFilter.Anisotropic4X;
            Ray.SetTextureFilter(Handle, filter);
            Ray.SetTextureWrap(Handle, t.wrapMode switch
            {
                TextureWrapMode.Clamp => RL.TextureWrap.Clamp,
                TextureWrapMode.Mirror => RL.TextureWrap.MirrorRepeat,
                _ => RL.TextureWrap.Repeat,
            });
            _sampler = t.SamplerVersion;
        }
    }

    public void Dispose()
    {
        if (Handle.Id != 0) Ray.UnloadTexture(Handle);
        // A zero id makes a second `Dispose` do nothing.
        Handle = default;
    }
}
