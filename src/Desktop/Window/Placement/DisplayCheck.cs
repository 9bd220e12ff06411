using System.Runtime.InteropServices;
using static QuadShot.Desktop.Xlib;

namespace QuadShot.Desktop.Window;

/// <summary>Whether a window can open here, before Raylib tries (without a display it ends the process).</summary>
internal static partial class DisplayCheck
{
    /// <summary>The exit code of a window asked for where there is no display: not a crash, no report.</summary>
    public const int NoDisplayExitCode = 4;

    private const string Headless = "Start the game from a desktop session, or play without a window with --headless " +
        "(for example: quadshot --headless --autoplay --frames 600).";

    /// <summary>
    /// False with a message when this is Linux and neither DISPLAY nor WAYLAND_DISPLAY is set, or DISPLAY names an X
    /// server that does not answer. Xlib or OpenGL missing, or an X server without OpenGL, is a crash that says so.
    /// </summary>
    public static bool HasDisplay(out string message)
    {
        message = "";
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        var x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x))
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            {
                return true;
            }

            message = "No display to open the window on: neither DISPLAY nor WAYLAND_DISPLAY is set. " + Headless;
            return false;
        }

        IntPtr display;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (DllNotFoundException e)
        {
            throw new DllNotFoundException($"{Xlib.Library} (Xlib) is missing: install it (Debian and Ubuntu: libx11-6, Fedora: libX11) with the X11 libraries raylib opens (libXrandr, libXinerama, libXcursor, libXi) and OpenGL (libgl1)", e);
        }

        if (display == IntPtr.Zero)
        {
            message = $"No display to open the window on: the X display {x} (DISPLAY) does not answer. " + Headless;
            return false;
        }

        try
        {
            // raylib ends the process (a segmentation fault) where the X server has no OpenGL: a crash with a report first.
            bool glx;
            try
            {
                glx = glXQueryExtension(display, out _, out _) != 0;
            }
            catch (DllNotFoundException e)
            {
                throw new DllNotFoundException($"{GlLib} (OpenGL) is missing: install it (Debian and Ubuntu: libgl1 and libgl1-mesa-dri, Fedora: mesa-libGL and mesa-dri-drivers) or the graphics card's driver", e);
            }

            if (!glx)
            {
                throw new InvalidOperationException($"the X display {x} has no OpenGL (no GLX extension): the window needs OpenGL 3.3");
            }
        }
        finally
        {
            _ = XCloseDisplay(display);
        }

        return true;
    }

    private const string GlLib = "libGL.so.1";

    [LibraryImport(GlLib)]
    private static partial int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);
}
