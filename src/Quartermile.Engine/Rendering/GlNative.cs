using System.Runtime.InteropServices;

namespace Quartermile.Engine.Rendering;

/// <summary>The few GL calls the drawing layer lacks (indexed drawing of a bound vertex array, depth compare); off when the library cannot be reached.</summary>
internal static partial class GlNative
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
    public static bool TryFinish()
    {
        try
        {
            GlFinish();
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
}
