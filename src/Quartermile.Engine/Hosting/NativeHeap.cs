using System.Runtime.InteropServices;

namespace Quartermile.Engine.Hosting;

/// <summary>
/// How the C library hands out the window's native memory. On software GL every texture, vertex buffer and render
/// target lives in the process's own heap, and they are made and freed as scenes come and go (the 3D view's target
/// is remade whenever its resolution changes). The GNU C library raises its mapping threshold each time a mapped
/// block is freed, so after the first few such frees these buffers come from the main heap instead, where the space
/// a freed one leaves cannot go back to the system and the heap only grows over a session. A fixed threshold keeps
/// every large block in a mapping of its own, returned to the system when it is freed; the trimming threshold, which the
/// raising doubles along, is fixed too, so free space at the top of the heap is handed back as well.
/// </summary>
/// <remarks>
/// The trimming threshold sits above what a frame's drawing takes and gives back: software GL's per-frame blocks
/// (a few hundred KiB) at the default 128 KiB had the heap shrunk and regrown about ten times a frame, every regrown
/// page faulted in and zeroed again. The threshold holds for every thread's heap, software GL's raster threads
/// included, so what is kept is paid once per heap: 1 MiB took a 10-minute window career's peak from 241 to 251 MB,
/// 512 KiB keeps it at 241 MB and still spares most of the regrowing (2 MiB stopped the last of it).
/// </remarks>
internal static partial class NativeHeap
{
    // mallopt's parameters: the size from which a block gets its own mapping (setting it turns the raising off), and the
    // free space at the top of the heap beyond which the heap is trimmed.
    private const int MmapThreshold = -3, TrimThreshold = -1;

    /// <summary>The C library's initial mapping threshold: blocks of 128 KiB and more are mapped on their own.</summary>
    public const int LargeBlock = 128 * 1024;

    /// <summary>Free space at the top of the heap kept rather than handed back: more than a frame's drawing swings by.</summary>
    public const int KeptTop = 512 * 1024;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);

    /// <summary>Fixes the threshold for the GNU C library on Linux; true when it was set (elsewhere nothing changes).</summary>
    public static bool KeepLargeBlocksMapped()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return Mallopt(MmapThreshold, LargeBlock) == 1 && Mallopt(TrimThreshold, KeptTop) == 1; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }
}
