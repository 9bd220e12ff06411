using System.Collections.Concurrent;
using System.Diagnostics;
using QuadShot.Desktop;
using QuadShot.Desktop.Rendering;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;

namespace QuadShot.Tests.Reliability;

/// <summary>The built game as a process of its own, its standard error collected line by line.</summary>
internal sealed class GameProcess : IDisposable
{
    // A guard against a game that hangs, never a measure of how fast it is.
    private const int GuardMilliseconds = 120_000;

    private readonly Process _process;
    private readonly BlockingCollection<string> _lines = new();
    private readonly ConcurrentQueue<string> _all = new();

    private GameProcess(Process process)
    {
        _process = process;
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null)
            {
                _lines.CompleteAdding();
                return;
            }

            _all.Enqueue(e.Data);
            _lines.Add(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    public string Error => string.Join("\n", _all);

    /// <summary>
    /// A test run started with stop signals ignored (a background job, nohup, some CI runners) would hand that on to
    /// the game, which the signal tests then could not stop: the game starts with the signals' default handling, as
    /// from a terminal, where env can reset it.
    /// </summary>
    private static ProcessStartInfo Launch(string program)
    {
        if (!DefaultSignals.Value)
        {
            return new ProcessStartInfo(program);
        }

        var info = new ProcessStartInfo("/usr/bin/env");
        info.ArgumentList.Add("--default-signal=INT,HUP,TERM");
        info.ArgumentList.Add(program);
        return info;
    }

    private static readonly Lazy<bool> DefaultSignals = new(() =>
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/env"))
        {
            return false;
        }

        try
        {
            using var probe = Process.Start(new ProcessStartInfo("/usr/bin/env", "--default-signal=INT true") { RedirectStandardError = true, UseShellExecute = false })!;
            probe.WaitForExit();
            return probe.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    });

    /// <summary>Starts the game with these arguments; <paramref name="shell"/> runs it through sh with that prefix.</summary>
    public static GameProcess Start(IEnumerable<string> args, string? shell = null)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var dotnet = string.IsNullOrEmpty(host) ? "dotnet" : host;
        var game = typeof(Boot).Assembly.Location;
        ProcessStartInfo info;
        if (shell == null)
        {
            info = Launch(dotnet);
            info.ArgumentList.Add(game);
            foreach (var a in args)
            {
                info.ArgumentList.Add(a);
            }
        }
        else
        {
            // sh -c 'PREFIX; exec "$0" "$@"' dotnet game args...
            info = Launch("/bin/sh");
            info.ArgumentList.Add("-c");
            info.ArgumentList.Add(shell + "; exec \"$0\" \"$@\"");
            info.ArgumentList.Add(dotnet);
            info.ArgumentList.Add(game);
            foreach (var a in args)
            {
                info.ArgumentList.Add(a);
            }
        }

        info.UseShellExecute = false;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        return new GameProcess(Process.Start(info) ?? throw new InvalidOperationException("the game did not start"));
    }

    /// <summary>Runs the game to its end; its exit code.</summary>
    public static (int Code, string Error) Run(params string[] args)
    {
        using var p = Start(args);
        return (p.Exit(), p.Error);
    }

    /// <summary>Waits for a line of standard error that holds the text.</summary>
    public void WaitFor(string text)
    {
        foreach (var line in _lines.GetConsumingEnumerable(new CancellationTokenSource(GuardMilliseconds).Token))
        {
            if (line.Contains(text, StringComparison.Ordinal))
            {
                return;
            }
        }

        throw new InvalidOperationException($"the game ended without saying \"{text}\": {Error}");
    }

    public void Signal(string name)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", new[] { "-s", name, _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }) { UseShellExecute = false })!;
        kill.WaitForExit();
    }

    public void Kill() => _process.Kill();

    public int Exit()
    {
        if (!_process.WaitForExit(GuardMilliseconds))
        {
            _process.Kill();
            throw new InvalidOperationException("the game did not end: " + Error);
        }

        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit();
        }

        _process.Dispose();
        _lines.Dispose();
    }
}
