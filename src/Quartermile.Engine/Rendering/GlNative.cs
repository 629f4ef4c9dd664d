using System.Runtime.InteropServices;

namespace Quartermile.Engine.Rendering;

/// <summary>The few GL switches the drawing layer lacks (multisampling, depth compare); off when the library cannot be reached.</summary>
internal static partial class GlNative
{
    public const uint Multisample = 0x809D;
    public const uint Less = 0x0201;
    public const uint LessEqual = 0x0203;

    private static bool _broken;

    [LibraryImport("libGL.so.1", EntryPoint = "glEnable")]
    private static partial void GlEnable(uint cap);

    [LibraryImport("libGL.so.1", EntryPoint = "glDisable")]
    private static partial void GlDisable(uint cap);

    [LibraryImport("libGL.so.1", EntryPoint = "glDepthFunc")]
    private static partial void GlDepthFunc(uint func);

    public static void SetEnabled(uint cap, bool on)
    {
        if (_broken || !OperatingSystem.IsLinux()) return;
        try
        {
            if (on) GlEnable(cap);
            else GlDisable(cap);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _broken = true; }
    }

    public static void DepthFunc(uint func)
    {
        if (_broken || !OperatingSystem.IsLinux()) return;
        try { GlDepthFunc(func); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _broken = true; }
    }
}
