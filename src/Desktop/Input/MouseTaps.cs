using System.Runtime.InteropServices;
using QuadShot.Platform.Services;
using static QuadShot.Desktop.Xlib;

namespace QuadShot.Desktop.Input;

/// <summary>
/// A left click pressed and let go between two polls, which Raylib loses: it keeps only the button's state. On X11 a
/// second connection of our own listens to the server's raw button events (XInput2) and, after each poll, tells
/// whether a whole click came that Raylib never saw down. Where there is no X11 display, no XInput2 or no library,
/// it stays closed and the mouse works as Raylib reports it.
/// </summary>
internal sealed unsafe partial class MouseTaps : IDisposable
{
    private const string XiLib = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;

    private static bool _refused;
    private readonly ClickSequence _clicks = new();
    private IntPtr _display;
    private int _opcode;

    private MouseTaps()
    {
    }

    /// <summary>Listens on the X display when there is one with XInput2; otherwise a closed listener that never reports.</summary>
    public static MouseTaps Open(ILog log)
    {
        var taps = new MouseTaps();
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            log.Debug("mouse: no X11 display, quick clicks between frames are read as the window reports them");
            return taps;
        }

        try
        {
            taps.Listen(log);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            taps.Dispose();
            log.Debug($"mouse: no XInput2 ({e.GetType().Name}), quick clicks between frames are read as the window reports them");
        }

        return taps;
    }

    /// <summary>After a poll: true when a whole left click came since the last one that Raylib never showed down.</summary>
    /// <param name="down">Raylib's left button after the poll.</param>
    /// <param name="inside">The window has focus and the pointer is inside it.</param>
    public bool Take(bool down, bool inside)
    {
        if (_display == IntPtr.Zero)
        {
            return false;
        }

        Span<byte> ev = stackalloc byte[192];
        fixed (byte* e = ev)
        {
            while (XPending(_display) > 0)
            {
                _ = XNextEvent(_display, e);

                // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48; XIRawEvent's detail at 56.
                if (*(int*)e != GenericEvent || *(int*)(e + 32) != _opcode || XGetEventData(_display, e) == 0)
                {
                    continue;
                }

                int type = *(int*)(e + 36);
                byte* data = *(byte**)(e + 48);
                if (data != null && *(int*)(data + 56) == LeftButton && type is RawButtonPress or RawButtonRelease)
                {
                    _clicks.Raw(type == RawButtonPress);
                }

                XFreeEventData(_display, e);
            }
        }

        return _clicks.Poll(down, inside);
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero)
        {
            _ = XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    private void Listen(ILog log)
    {
        _display = XOpenDisplay(IntPtr.Zero);
        if (_display == IntPtr.Zero)
        {
            log.Debug("mouse: the X display did not open a second connection, quick clicks between frames are read as the window reports them");
            return;
        }

        // Asked as 2.2: before 2.1 the server sends raw events to the root only while no grab is active, and the
        // window's own press starts one, so the release would not come.
        int major = 2;
        int minor = 2;
        if (XQueryExtension(_display, "XInputExtension", out _opcode, out _, out _) == 0 || XIQueryVersion(_display, ref major, ref minor) != 0 || major < 2)
        {
            Dispose();
            log.Debug("mouse: the X server has no XInput2, quick clicks between frames are read as the window reports them");
            return;
        }

        // The mask's bits are the event numbers: press 15 (byte 1, bit 7) and release 16 (byte 2, bit 0).
        byte* bits = stackalloc byte[3];
        bits[0] = 0;
        bits[1] = 1 << (RawButtonPress & 7);
        bits[2] = 1 << (RawButtonRelease & 7);
        var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 3, Mask = bits };

        // A refusal comes back as an X error, which Xlib's own handler answers by ending the process.
        _refused = false;
        var previous = XSetErrorHandler(&Refused);
        int selected;
        try
        {
            selected = XISelectEvents(_display, XDefaultRootWindow(_display), &mask, 1);
            _ = XSync(_display, 0);
        }
        finally
        {
            _ = XSetErrorHandler((delegate* unmanaged<IntPtr, IntPtr, int>)previous);
        }

        if (selected != 0 || _refused)
        {
            Dispose();
            log.Debug("mouse: XInput2 raw button events were refused, quick clicks between frames are read as the window reports them");
            return;
        }

        log.Debug("mouse: quick clicks between frames are read from XInput2 raw events");
    }

    [UnmanagedCallersOnly]
    private static int Refused(IntPtr display, IntPtr error)
    {
        _refused = true;
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport(XiLib)]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(XiLib)]
    private static partial int XISelectEvents(IntPtr display, nuint window, EventMask* masks, int count);
}

/// <summary>
/// The left button's raw presses and releases against what Raylib showed after each poll: a release whose press
/// Raylib never showed down, seen while the window has focus and the pointer is inside, is a click it lost.
/// </summary>
internal sealed class ClickSequence
{
    private bool _shown = true;
    private bool _lost;

    public void Raw(bool press)
    {
        if (press)
        {
            _shown = false;
        }
        else if (!_shown)
        {
            _lost = true;
        }
    }

    /// <summary>After a poll's raw events: true once for a click Raylib lost.</summary>
    public bool Poll(bool down, bool inside)
    {
        // Raylib shows it down now: the press reaches the game as it is, and its release too.
        bool lost = _lost && !down && inside;
        _shown |= down;
        _lost = false;
        return lost;
    }
}
