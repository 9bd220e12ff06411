using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using Raylib_cs;

namespace QuadShot.Desktop.Window;

/// <summary>
/// Places the window before it is first shown (it opens hidden), fits it again once a window manager has framed it,
/// follows where the player moves it, and saves the place and the full-screen state in settings.json on closing.
/// </summary>
internal sealed class WindowPlacer
{
    /// <summary>Frames after opening in which a window manager's frame is looked for (it comes when the window is mapped).</summary>
    private const int SettleFrames = 120;

    private readonly int _logicalWidth;
    private readonly int _logicalHeight;
    private readonly ILog _log;
    private ScreenBox _windowed;
    private FrameInsets _frame;
    private bool _restored;
    private bool _framed;
    private int _frames;

    public WindowPlacer(int logicalWidth, int logicalHeight, ILog log)
    {
        _logicalWidth = logicalWidth;
        _logicalHeight = logicalHeight;
        _log = log;
    }

    /// <summary>Sizes and places the hidden window (the saved place, else centred), shows it, and goes full screen if it was.</summary>
    public void Open(IReadOnlyDictionary<string, string> settings)
    {
        // Without a window manager no frame ever comes: nothing to look for after opening.
        _framed = !X11Desktop.HasWindowManager();
        var saved = WindowPlacement.Read(settings);
        var areas = WorkAreas();
        if (areas.Count > 0)
        {
            var restored = saved is WindowState s ? WindowPlacement.Restore(s.Box, areas, _frame) : null;
            _restored = restored != null;
            var box = restored ?? WindowPlacement.Centred(AreaOfCurrentMonitor(areas), _frame, _logicalWidth, _logicalHeight);
            if (saved != null && !_restored)
            {
                _log.Info($"window: the saved place {saved.Value.Box.Width}x{saved.Value.Box.Height} at {saved.Value.Box.X},{saved.Value.Box.Y} lies mostly off every monitor now; the window opens centred");
            }

            Apply(box);
        }

        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (saved?.FullScreen == true)
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }

    /// <summary>Each frame: remembers the windowed place; early on, fits the window again once its frame is known.</summary>
    public void Track()
    {
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (_frames < SettleFrames)
        {
            _frames++;
            if (!_framed && !full && _frames % 10 == 0 && X11Desktop.TryFrameInsets(out var frame))
            {
                _framed = true;
                Refit(frame);
            }
        }

        if (!full)
        {
            Remember();
        }
    }

    /// <summary>Writes the last windowed place and whether the window is full screen now.</summary>
    public void Save(string settingsPath)
    {
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (!full)
        {
            Remember();
        }

        if (_windowed.Width >= WindowPlacement.MinWidth && _windowed.Height >= WindowPlacement.MinHeight)
        {
            SettingsFile.Update(settingsPath, WindowPlacement.Entries(new WindowState(_windowed, full)), _log, DesktopSettings.Defaults);
        }
    }

    /// <summary>With the frame known, the window is placed again so that it fits whole, frame included.</summary>
    private void Refit(FrameInsets frame)
    {
        if (frame == _frame)
        {
            return;
        }

        _frame = frame;
        var areas = WorkAreas();
        var now = Current();
        var area = AreaOfCurrentMonitor(areas);
        var box = _restored
            ? WindowPlacement.Restore(now, areas, frame) ?? WindowPlacement.Centred(area, frame, _logicalWidth, _logicalHeight)
            : WindowPlacement.Centred(area, frame, _logicalWidth, _logicalHeight);
        if (box != now)
        {
            Apply(box);
        }
    }

    private void Remember()
    {
        var now = Current();
        if (!Raylib.IsWindowMinimized() && now.Width >= WindowPlacement.MinWidth && now.Height >= WindowPlacement.MinHeight)
        {
            _windowed = now;
        }
    }

    private static ScreenBox Current()
    {
        var p = Raylib.GetWindowPosition();
        return new ScreenBox((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static void Apply(ScreenBox box)
    {
        Raylib.SetWindowSize(box.Width, box.Height);
        Raylib.SetWindowPosition(box.X, box.Y);
    }

    /// <summary>Each monitor's work area: the window manager's, where it has one on that monitor, else the whole monitor.</summary>
    private static List<ScreenBox> WorkAreas()
    {
        var areas = new List<ScreenBox>();
        bool hasWork = X11Desktop.TryWorkArea(out var work);
        int count = Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            var monitor = new ScreenBox((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            if (monitor.Area == 0)
            {
                continue;
            }

            var inside = hasWork ? monitor.Intersect(work) : monitor;
            areas.Add(inside.Area > 0 ? inside : monitor);
        }

        return areas;
    }

    private static ScreenBox AreaOfCurrentMonitor(List<ScreenBox> areas)
    {
        int i = Raylib.GetCurrentMonitor();
        return areas[Math.Clamp(i, 0, areas.Count - 1)];
    }
}
