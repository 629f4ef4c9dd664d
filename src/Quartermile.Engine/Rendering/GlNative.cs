using System.Runtime.InteropServices;

namespace Quartermile.Engine.Rendering;

/// <summary>The few GL calls the drawing layer lacks (indexed drawing of a bound vertex array, depth compare); off when the library cannot be reached.</summary>
internal static unsafe partial class GlNative
{
    public const uint Less = 0x0201;
    public const uint LessEqual = 0x0203;

    [LibraryImport("libGL.so.1", EntryPoint = "glDrawElements")]
    private static partial void GlDrawElements(uint mode, int count, uint type, nint indices);

    /// <summary>
    /// Checks the library with a call that changes nothing (the default depth compare): true when it went through, so
    /// indexed drawing can bypass the per-mesh state churn of the drawing layer.
    /// </summary>
    public static bool Probe() => OperatingSystem.IsLinux() && TryDepthFunc(LessEqual);

    /// <summary>Draws the bound vertex array's 16-bit indexed triangles.</summary>
    public static void DrawTriangles(int indexCount) => GlDrawElements(0x0004, indexCount, 0x1403, 0);

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();

    /// <summary>Waits until every command issued so far has been carried out; false when the library cannot be reached.</summary>
    public static bool TryFinish() => Reached(static () => GlFinish());

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void GlFlush();

    /// <summary>Hands the commands issued so far to the rasteriser without waiting; false when the library cannot be reached.</summary>
    public static bool TryFlush() => Reached(static () => GlFlush());

    // Makes a call that takes nothing (a static lambda: its delegate is made once); false when the library is missing.
    private static bool Reached(Action call)
    {
        try
        {
            call();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glDepthFunc")]
    private static partial void GlDepthFunc(uint func);

    /// <summary>Sets the depth compare; false when the library cannot be reached (the caller stops asking).</summary>
    public static bool TryDepthFunc(uint func)
    {
        try
        {
            GlDepthFunc(func);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);

    private const uint ColorBuffer = 0x4000, DepthBuffer = 0x0100, StencilBuffer = 0x0400;

    /// <summary>
    /// Clears colour, depth and stencil together (to the clear colour set); false when the library cannot be reached.
    /// </summary>
    /// <remarks>
    /// The window's depth buffer shares its words with the stencil: clearing depth alone makes software GL keep the
    /// stencil bits of every pixel (a read and a masked write per pixel), clearing both is a plain fill.
    /// </remarks>
    public static bool TryClearAll() => Reached(static () => GlClear(ColorBuffer | DepthBuffer | StencilBuffer));

    /// <summary>Clears depth and stencil of the bound framebuffer; false when GL cannot be reached.</summary>
    public static bool TryClearDepth() => Reached(static () => GlClear(DepthBuffer | StencilBuffer));

    [LibraryImport("libGL.so.1", EntryPoint = "glGenQueries")]
    private static partial void GlGenQueries(int n, uint* ids);

    [LibraryImport("libGL.so.1", EntryPoint = "glBeginQuery")]
    private static partial void GlBeginQuery(uint target, uint id);

    [LibraryImport("libGL.so.1", EntryPoint = "glEndQuery")]
    private static partial void GlEndQuery(uint target);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetQueryObjectuiv")]
    private static partial void GlGetQueryObjectuiv(uint id, uint name, uint* value);

    private const uint SamplesPassed = 0x8914, QueryResult = 0x8866;

    /// <summary>Makes a counter of the fragments that pass the depth test (0 when the library cannot be reached).</summary>
    public static uint TryCreateFragmentCounter()
    {
        try
        {
            uint id = 0;
            GlGenQueries(1, &id);
            return id;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
    }

    /// <summary>Starts counting fragments into a counter.</summary>
    public static void BeginFragments(uint counter) => GlBeginQuery(SamplesPassed, counter);

    /// <summary>Stops counting and returns the count (waits for the drawing counted).</summary>
    public static long EndFragments(uint counter)
    {
        GlEndQuery(SamplesPassed);
        uint n = 0;
        GlGetQueryObjectuiv(counter, QueryResult, &n);
        return n;
    }
}
