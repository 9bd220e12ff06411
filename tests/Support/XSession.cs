using System.Diagnostics;

namespace QuadShot.Tests.Support;

/// <summary>
/// A virtual display of its own (Xvfb, 1280 × 1024, no window manager) with the built game's window on it, driven by
/// real X key events (xdotool, through XTest). Waits are for things to happen (a log line, a trace line), each
/// with a limit.
/// </summary>
internal sealed class XSession : IDisposable
{
    private readonly Process _xvfb;
    private readonly DirectoryInfo _temp;
    private readonly FileSystemWatcher _watcher;
    private readonly AutoResetEvent _changed = new(false);
    private Process? _game;

    private XSession(Process xvfb, string display, DirectoryInfo temp)
    {
        _xvfb = xvfb;
        Display = display;
        _temp = temp;
        _watcher = new FileSystemWatcher(temp.FullName) { IncludeSubdirectories = true, NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.FileName };
        _watcher.Changed += (_, _) => _changed.Set();
        _watcher.Created += (_, _) => _changed.Set();
        _watcher.EnableRaisingEvents = true;
    }

    public string Display { get; }

    public string TraceFile => Path.Combine(_temp.FullName, "trace.jsonl");

    public string LogFile => Path.Combine(_temp.FullName, "data", "quadshot.log");

    public static XSession Start()
    {
        Assert.SkipWhen(!OperatingSystem.IsLinux(), "X key events are sent on Linux only");
        foreach (var tool in new[] { "Xvfb", "xdotool" })
        {
            Assert.SkipWhen(WindowRun.FindTool(tool) == null, $"no {tool}: install xvfb and xdotool (see .ci/run)");
        }

        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(a);
        }

        var xvfb = Process.Start(start)!;
        _ = xvfb.StandardError.ReadToEndAsync();
        var line = xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            xvfb.Kill();
            Assert.Fail("Xvfb did not say which display it opened");
        }

        return new XSession(xvfb, ":" + line.Result!.Trim(), Directory.CreateTempSubdirectory("quadshot-x-"));
    }

    /// <summary>Starts the game's window (no --frames: it runs at the display's pace) and waits for its first frame.</summary>
    public void StartGame(params string[] args)
    {
        var game = WindowRun.FindGameFile();
        Assert.SkipWhen(game == null, "the built game (quadshot.dll) was not found");
        var home = Directory.CreateDirectory(Path.Combine(_temp.FullName, "home"));
        File.WriteAllText(Path.Combine(home.FullName, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { game!, "--data-dir", Path.Combine(_temp.FullName, "data"), "--trace", TraceFile })
        {
            start.ArgumentList.Add(a);
        }

        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["HOME"] = home.FullName;
        start.Environment["DISPLAY"] = Display;
        _game = Process.Start(start)!;
        _ = _game.StandardError.ReadToEndAsync();
        _ = _game.StandardOutput.ReadToEndAsync();
        Assert.True(WaitFor(() => File.Exists(LogFile) && Read(LogFile).Contains("first frame after"), TimeSpan.FromSeconds(60)), "the window showed no first frame");

        // No window manager: the keyboard goes to the window under the pointer. The window is centred.
        Xdotool("mousemove", "640", "512");
    }

    /// <summary>One press and release sent at once: they reach the window between two of its frames.</summary>
    public void Tap(string key) => Xdotool("key", "--clearmodifiers", key);

    /// <summary>A left click pressed and released at once, where the pointer is: both reach the window between two frames.</summary>
    public void Click() => Xdotool("click", "1");

    public int TraceLines(string kind) => File.Exists(TraceFile) ? Read(TraceFile).Split('\n').Count(l => l.Contains($"\"kind\":\"{kind}\"", StringComparison.Ordinal)) : 0;

    /// <summary>Waits until the game's files say it is done (checked as they change), at most the limit.</summary>
    public bool WaitFor(Func<bool> done, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > limit)
            {
                return false;
            }

            _changed.WaitOne(TimeSpan.FromMilliseconds(100));
        }

        return true;
    }

    public void Dispose()
    {
        if (_game != null && !_game.HasExited)
        {
            _game.Kill(entireProcessTree: true);
            _game.WaitForExit();
        }

        _watcher.Dispose();
        _changed.Dispose();
        _xvfb.Kill();
        _xvfb.WaitForExit();
        _temp.Delete(true);
    }

    private void Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = Display;
        using var p = Process.Start(start)!;
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "xdotool " + string.Join(' ', args) + ": " + p.StandardError.ReadToEnd());
    }

    // The game writes these files as it runs: read them shared.
    private static string Read(string file)
    {
        using var s = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }
}
