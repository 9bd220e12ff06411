using System.Runtime.InteropServices;
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay.Hud;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using static QuadShot.Desktop.Xlib;

namespace QuadShot.Desktop.Window;

/// <summary>
/// What the X window manager says about the desktop, which the window library does not pass on: the work area (the
/// screen less panels and docks) and the decoration around this process's window. Each answer is false where there
/// is no X display, no window manager or no such property; the caller then uses the whole monitor and no frame.
/// </summary>
internal static unsafe partial class X11Desktop
{
    private const nuint AnyPropertyType = 0;

    public static bool TryWorkArea(out ScreenBox area)
    {
        area = default;
        return Query((d, root) =>
        {
            var desktops = Longs(d, root, "_NET_WORKAREA");
            var current = Longs(d, root, "_NET_CURRENT_DESKTOP");
            int i = current.Length > 0 ? (int)Math.Clamp(current[0], 0, 64) : 0;
            if (desktops.Length < (i * 4) + 4)
            {
                i = 0;
            }

            if (desktops.Length < 4 || desktops[(i * 4) + 2] <= 0 || desktops[(i * 4) + 3] <= 0)
            {
                return default(ScreenBox?);
            }

            return new ScreenBox((int)desktops[i * 4], (int)desktops[(i * 4) + 1], (int)desktops[(i * 4) + 2], (int)desktops[(i * 4) + 3]);
        }, out area);
    }

    /// <summary>True when a window manager has announced itself on the root window (so a frame will come).</summary>
    public static bool HasWindowManager() =>
        Query((d, root) => Longs(d, root, "_NET_SUPPORTING_WM_CHECK").Length > 0 ? true : default(bool?), out _);

    /// <summary>The frame of the managed window that belongs to this process, once the window manager has framed it.</summary>
    public static bool TryFrameInsets(out FrameInsets frame)
    {
        frame = default;
        long pid = Environment.ProcessId;
        return Query((d, root) =>
        {
            foreach (long w in Longs(d, root, "_NET_CLIENT_LIST"))
            {
                var owner = Longs(d, (nuint)w, "_NET_WM_PID");
                if (owner.Length == 0 || owner[0] != pid)
                {
                    continue;
                }

                var e = Longs(d, (nuint)w, "_NET_FRAME_EXTENTS");
                if (e.Length >= 4 && e[0] is >= 0 and < 512 && e[1] is >= 0 and < 512 && e[2] is >= 0 and < 512 && e[3] is >= 0 and < 512)
                {
                    return new FrameInsets((int)e[0], (int)e[2], (int)e[1], (int)e[3]);
                }
            }

            return default(FrameInsets?);
        }, out frame);
    }

    private static bool Query<T>(Func<IntPtr, nuint, T?> ask, out T value)
        where T : struct
    {
        value = default;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return false;
        }

        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero)
            {
                return false;
            }

            // Xlib's own handler ends the process on an error, such as a window that went away while it was asked about.
            var previous = XSetErrorHandler(&IgnoreError);
            try
            {
                var answer = ask(d, XDefaultRootWindow(d));
                _ = XSync(d, 0);
                value = answer.GetValueOrDefault();
                return answer.HasValue;
            }
            finally
            {
                _ = XSetErrorHandler((delegate* unmanaged<IntPtr, IntPtr, int>)previous);
                _ = XCloseDisplay(d);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    /// <summary>A property of 32-bit items (which Xlib hands over as C longs), or none.</summary>
    private static long[] Longs(IntPtr d, nuint window, string name)
    {
        nuint atom = XInternAtom(d, name, 1);
        if (atom == 0)
        {
            return Array.Empty<long>();
        }

        if (XGetWindowProperty(d, window, atom, 0, 1024, 0, AnyPropertyType, out _, out int format, out nuint count, out _, out IntPtr data) != 0)
        {
            return Array.Empty<long>();
        }

        try
        {
            if (data == IntPtr.Zero || format != 32 || count == 0)
            {
                return Array.Empty<long>();
            }

            var items = new long[(int)Math.Min(count, 4096)];
            for (int i = 0; i < items.Length; i++)
            {
                items[i] = (long)Marshal.ReadIntPtr(data, i * IntPtr.Size);
            }

            return items;
        }
        finally
        {
            if (data != IntPtr.Zero)
            {
                _ = XFree(data);
            }
        }
    }

    [UnmanagedCallersOnly]
    private static int IgnoreError(IntPtr display, IntPtr error) => 0;
}
