using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using Raylib_cs;

namespace QuadShot.Desktop.TestModes;

/// <summary>
/// Hidden --window-abuse, for the reliability test under Xvfb: over the first display frames the window is shrunk
/// to 1 × 1, minimised, restored and given back a usable size, logging the size the window reports at each step.
/// </summary>
internal sealed class WindowAbuse
{
    private readonly int _width;
    private readonly int _height;
    private readonly ILog _log;
    private long _frame;

    public WindowAbuse(int width, int height, ILog log)
    {
        _width = width;
        _height = height;
        _log = log;
    }

    /// <summary>Once a display frame, before the frame reads the window's size.</summary>
    public void Tick()
    {
        switch (++_frame)
        {
            case 10:
                Raylib.SetWindowMinSize(1, 1);
                Raylib.SetWindowSize(1, 1);
                break;
            case 30:
                Report("shrunk");
                Raylib.MinimizeWindow();
                break;
            case 50:
                Report("minimised");
                Raylib.RestoreWindow();
                Raylib.SetWindowMinSize(180, 320);
                Raylib.SetWindowSize(_width / 2, _height / 2);
                break;
            case 70:
                Report("restored");
                break;
        }
    }

    private void Report(string step) =>
        _log.Info($"window abuse: {step}, the window reports {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
}
