using System.Numerics;
using Quartermile.Engine.Core;
using Quartermile.Engine.Rendering;
using RL = Raylib_cs;
using Ray = Raylib_cs.Raylib;

namespace Quartermile.Engine.UI;

/// <summary>Screen-space drawing for the interface, in window pixels with the origin at the top left.</summary>
internal static unsafe class UIPainter
{
    /// <summary>Colours a shape's pixels with its vertex colour alone.</summary>
    private const string ShapeFragment = """
        #version 330
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = fragColor * colDiffuse; }
        """;

    /// <summary>The program one engine's window draws filled shapes with (each window has its own GL context).</summary>
    /// <remarks>
    /// The window library's own program samples its white texture for every pixel of a panel; software GL pays for the
    /// fetch (the race HUD: 2–3 % of a racing frame). Text and images keep that program, and the painter changes
    /// program only where the kind of drawing changes, since each change sends the batch drawn so far.
    /// </remarks>
    private sealed class Shapes
    {
        public RL.Shader Shader;
        public bool Loaded, Active;
    }

    private static Shapes ShapeState => EngineRuntime.Require().Services.GetOrAdd<Shapes>();

    /// <summary>Makes the shape program current, loading it on first use (the window library's program when it fails).</summary>
    private static void BeginShapes()
    {
        var s = ShapeState;
        if (s.Active) return;
        if (!s.Loaded)
        {
            s.Loaded = true;
            s.Shader = Ray.LoadShaderFromMemory(null, ShapeFragment);
            if (!Ray.IsShaderValid(s.Shader)) s.Shader = default;
        }
        if (s.Shader.Id == 0) return;
        Ray.BeginShaderMode(s.Shader);
        s.Active = true;
    }

    /// <summary>Returns to the window library's program (text, images, and the end of the interface's drawing).</summary>
    internal static void EndShapes()
    {
        var s = ShapeState;
        if (!s.Active) return;
        Ray.EndShaderMode();
        s.Active = false;
    }

    /// <summary>Forgets the shape program (the window is closing).</summary>
    internal static void Unload()
    {
        var s = ShapeState;
        if (s.Shader.Id != 0) Ray.UnloadShader(s.Shader);
        s.Shader = default;
        s.Loaded = s.Active = false;
    }

    public static void Fill(Rect r, Color c)
    {
        if (c.a <= 0f) return;
        BeginShapes();
        Ray.DrawRectangleRec(new RL.Rectangle(r.x, r.y, r.width, r.height), RaylibRenderer.ToRl(c));
    }

    public static void FillRounded(Rect r, float radius, Color c)
    {
        if (c.a <= 0f) return;
        float m = MathF.Min(r.width, r.height);
        if (radius <= 0.5f || m <= 1f) { Fill(r, c); return; }
        BeginShapes();
        Ray.DrawRectangleRounded(new RL.Rectangle(r.x, r.y, r.width, r.height), Math.Clamp(2f * radius / m, 0f, 1f), 6, RaylibRenderer.ToRl(c));
    }

    public static void Outline(Rect r, float thickness, Color c)
    {
        if (c.a <= 0f) return;
        BeginShapes();
        Ray.DrawRectangleLinesEx(new RL.Rectangle(r.x, r.y, r.width, r.height), thickness, RaylibRenderer.ToRl(c));
    }

    /// <summary>Draws part of a texture (uv rect with v up, as texture rows are stored) into a screen rect.</summary>
    public static void Texture(Texture2D texture, Rect screen, Rect uv, Color tint)
    {
        var t = GpuTexture.Get(texture);
        // Rows are stored bottom-up; a negative source height flips them for the top-down screen.
        var src = new RL.Rectangle(uv.x * t.Width, uv.y * t.Height, uv.width * t.Width, -uv.height * t.Height);
        EndShapes();
        Ray.DrawTexturePro(t, src, new RL.Rectangle(screen.x, screen.y, screen.width, screen.height), Vector2.Zero, 0f, RaylibRenderer.ToRl(tint));
    }

    public static Vector2 Measure(Utf8Text text, float size)
    {
        if (text.Length == 0) return new Vector2(0, size);
        fixed (byte* p = text.Bytes) return Ray.MeasureTextEx(FontLibrary.Font, (sbyte*)p, size, Spacing(size));
    }

    public static Vector2 Measure(byte* utf8, float size) => Ray.MeasureTextEx(FontLibrary.Font, (sbyte*)utf8, size, Spacing(size));

    public static void Text(Utf8Text text, Vector2 topLeft, float size, Color c)
    {
        if (text.Length == 0 || c.a <= 0f) return;
        EndShapes();
        fixed (byte* p = text.Bytes) Ray.DrawTextEx(FontLibrary.Font, (sbyte*)p, topLeft, size, Spacing(size), RaylibRenderer.ToRl(c));
    }

    public static void Text(byte* utf8, Vector2 topLeft, float size, Color c)
    {
        EndShapes();
        Ray.DrawTextEx(FontLibrary.Font, (sbyte*)utf8, topLeft, size, Spacing(size), RaylibRenderer.ToRl(c));
    }

    /// <summary>Draws a ring sector (angles in degrees, clockwise on screen from the right).</summary>
    public static void Ring(Vector2 centre, float inner, float outer, float start, float end, int segments, Color c)
    {
        if (c.a <= 0f) return;
        BeginShapes();
        Ray.DrawRing(centre, inner, outer, start, end, segments, RaylibRenderer.ToRl(c));
    }

    private static float Spacing(float size) => size * 0.02f;

    public static void BeginClip(Rect r) => Ray.BeginScissorMode((int)r.x, (int)r.y, Math.Max(0, (int)r.width), Math.Max(0, (int)r.height));

    public static void EndClip() => Ray.EndScissorMode();
}
