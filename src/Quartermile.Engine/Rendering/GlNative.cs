using System.Runtime.InteropServices;

namespace Quartermile.Engine.Rendering;

/// <summary>The few GL calls the drawing layer lacks (indexed drawing of a bound vertex array, depth compare); off when the library cannot be reached.</summary>
internal static partial class GlNative
{
    public const uint Less = 0x0201;
    public const uint LessEqual = 0x0203;

    private static bool _broken;

    [LibraryImport("libGL.so.1", EntryPoint = "glDrawElements")]
    private static partial void GlDrawElements(uint mode, int count, uint type, nint indices);

    /// <summary>True once a call went through: indexed drawing can bypass the per-mesh state churn of the drawing layer.</summary>
    public static bool Available { get; private set; }

    /// <summary>Checks the library with a call that changes nothing (the default depth compare).</summary>
    public static bool Probe()
    {
        if (!OperatingSystem.IsLinux()) return false;
        DepthFunc(LessEqual);
        Available = !_broken;
        return Available;
    }

    /// <summary>Draws the bound vertex array's 16-bit indexed triangles.</summary>
    public static void DrawTriangles(int indexCount) => GlDrawElements(0x0004, indexCount, 0x1403, 0);

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();

    /// <summary>Waits until every command issued so far has been carried out.</summary>
    public static void Finish()
    {
        if (Available) GlFinish();
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glDepthFunc")]
    private static partial void GlDepthFunc(uint func);

    public static void DepthFunc(uint func)
    {
        if (_broken || !OperatingSystem.IsLinux()) return;
        try { GlDepthFunc(func); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _broken = true; }
    }
}
