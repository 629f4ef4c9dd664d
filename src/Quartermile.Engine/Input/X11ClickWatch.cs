using System.Runtime.InteropServices;

namespace Quartermile.Engine.Input;

/// <summary>
/// Counts mouse button presses from the X server's raw input stream on a connection of its own. The window library
/// keeps only the latest button state, so a click that goes down and up between two frames leaves no trace there;
/// the raw stream still has it. Off (and silent) where there is no X display or no input extension.
/// </summary>
internal sealed partial class X11ClickWatch : IDisposable
{
    private const int GenericEvent = 35, RawButtonPress = 15, RawButtonRelease = 16, AllMasterDevices = 1;
    private const int EventSize = 192;

    private nint _display;
    private nint _event;
    private int _opcode;
    private readonly int[] _presses = new int[3];
    private readonly bool[] _down = new bool[3];

    private X11ClickWatch() { }

    /// <summary>A watch on the current X display, or null when there is none to watch.</summary>
    public static X11ClickWatch? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        var watch = new X11ClickWatch();
        try
        {
            if (watch.Open()) return watch;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        watch.Dispose();
        return null;
    }

    private bool Open()
    {
        _display = XOpenDisplay(0);
        if (_display == 0) return false;
        if (XQueryExtension(_display, "XInputExtension", out _opcode, out _, out _) == 0) return false;
        int major = 2, minor = 2;
        if (XIQueryVersion(_display, ref major, ref minor) != 0) return false;
        // One mask for raw presses and releases of the master pointer, on the root window.
        nint mask = Marshal.AllocHGlobal(4);
        nint masks = Marshal.AllocHGlobal(16);
        try
        {
            Marshal.WriteInt32(mask, 0);
            Marshal.WriteByte(mask, RawButtonPress >> 3, (byte)(1 << (RawButtonPress & 7)));
            Marshal.WriteByte(mask, RawButtonRelease >> 3, (byte)(Marshal.ReadByte(mask, RawButtonRelease >> 3) | (1 << (RawButtonRelease & 7))));
            Marshal.WriteInt32(masks, 0, AllMasterDevices);
            Marshal.WriteInt32(masks, 4, 4);
            Marshal.WriteIntPtr(masks, 8, mask);
            if (XISelectEvents(_display, XDefaultRootWindow(_display), masks, 1) != 0) return false;
            XFlush(_display);
        }
        finally
        {
            Marshal.FreeHGlobal(masks);
            Marshal.FreeHGlobal(mask);
        }
        _event = Marshal.AllocHGlobal(EventSize);
        return true;
    }

    /// <summary>Reads what arrived since the last call.</summary>
    public void Drain()
    {
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event, 0) != GenericEvent || Marshal.ReadInt32(_event, 32) != _opcode) continue;
            if (XGetEventData(_display, _event) == 0) continue;
            int type = Marshal.ReadInt32(_event, 36);
            nint data = Marshal.ReadIntPtr(_event, 48);
            // X numbers the buttons left 1, middle 2, right 3.
            int slot = Marshal.ReadInt32(data, 56) switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
            if (slot >= 0)
            {
                if (type == RawButtonPress)
                {
                    _presses[slot]++;
                    _down[slot] = true;
                }
                else if (type == RawButtonRelease) _down[slot] = false;
            }
            XFreeEventData(_display, _event);
        }
    }

    /// <summary>Presses of a button (0 left, 1 right, 2 middle) since the count was last taken; clears the count.</summary>
    public int TakePresses(int slot)
    {
        int n = _presses[slot];
        _presses[slot] = 0;
        return n;
    }

    /// <summary>The raw stream's latest state of a button.</summary>
    public bool IsDown(int slot) => _down[slot];

    public void Dispose()
    {
        if (_event != 0) Marshal.FreeHGlobal(_event);
        _event = 0;
        if (_display != 0) XCloseDisplay(_display);
        _display = 0;
    }

    [LibraryImport("libX11.so.6")] private static partial nint XOpenDisplay(nint name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(nint display);
    [LibraryImport("libX11.so.6")] private static partial nuint XDefaultRootWindow(nint display);
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport("libX11.so.6")] private static partial int XFlush(nint display);
    [LibraryImport("libX11.so.6")] private static partial int XPending(nint display);
    [LibraryImport("libX11.so.6")] private static partial int XNextEvent(nint display, nint ev);
    [LibraryImport("libX11.so.6")] private static partial int XGetEventData(nint display, nint cookie);
    [LibraryImport("libX11.so.6")] private static partial void XFreeEventData(nint display, nint cookie);
    [LibraryImport("libXi.so.6")] private static partial int XIQueryVersion(nint display, ref int major, ref int minor);
    [LibraryImport("libXi.so.6")] private static partial int XISelectEvents(nint display, nuint window, nint masks, int count);
}
