using QuadShot.Platform.Engine;
using QuadShot.Platform.Trace;

namespace QuadShot.Desktop.Window;

/// <summary>Whether a window can open here, before Raylib tries (it would abort the process without a display).</summary>
internal static class DisplayCheck
{
    public const string HowToRunHeadless =
        "Run without a window with --headless (for example: dotnet run --project src/Desktop -- --headless --frames 600), " +
        "or give the window a virtual display: xvfb-run -a dotnet run --project src/Desktop";

    /// <summary>False with a message when this is Linux and neither DISPLAY nor WAYLAND_DISPLAY is set.</summary>
    public static bool HasDisplay(out string message)
    {
        message = "";
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return true;
        }

        message = "No display to open the window on: neither DISPLAY nor WAYLAND_DISPLAY is set. " + HowToRunHeadless;
        return false;
    }
}
