using System.Runtime.InteropServices;
using QuadShot.Desktop.Rendering;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;

namespace QuadShot.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP end the game in order: the first one asks the frame loop to stop, the host writes a
/// last log line and closes its files, and the process exits with the usual code (128 + the signal's number). The
/// store is written through on every change, so nothing is waiting to be saved. A second signal, when the loop did
/// not get to stop, ends the process as the system would.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private static volatile int _number;
    private static volatile string _name = "";
    private static World? _world;

    private readonly List<PosixSignalRegistration> _registrations = new();

    private StopSignals()
    {
    }

    /// <summary>True once a stop signal arrived.</summary>
    public static bool Requested => _number != 0;

    /// <summary>The exit code of a run a signal stopped: 129 (HUP), 130 (INT), 143 (TERM).</summary>
    public static int ExitCode => 128 + _number;

    /// <summary>Listens until disposed; where the system has no such signals, listens to none.</summary>
    public static StopSignals Listen()
    {
        var signals = new StopSignals();
        signals.Add(PosixSignal.SIGTERM, 15, "SIGTERM");
        signals.Add(PosixSignal.SIGINT, 2, "SIGINT");
        signals.Add(PosixSignal.SIGHUP, 1, "SIGHUP");
        return signals;
    }

    /// <summary>The host's last log line for a stopped run; the exit code to return.</summary>
    public static int Stopped(ILog log)
    {
        log.Info($"stopped by {_name}: the store is written, closing the files");
        return ExitCode;
    }

    /// <summary>The world whose frame loop a signal ends (through its quit request, checked before every frame).</summary>
    public static void Watch(World world)
    {
        Volatile.Write(ref _world, world);
        if (Requested)
        {
            world.RequestQuit();
        }
    }

    /// <summary>For tests in one process: forget an earlier signal and world.</summary>
    public static void Reset()
    {
        _number = 0;
        Volatile.Write(ref _world, null);
    }

    public void Dispose()
    {
        foreach (var r in _registrations)
        {
            r.Dispose();
        }

        _registrations.Clear();
    }

    private void Add(PosixSignal signal, int number, string name)
    {
        try
        {
            _registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                if (_number != 0)
                {
                    // Asked twice: the loop is not getting there; let the system end the process.
                    return;
                }

                _name = name;
                _number = number;
                context.Cancel = true;
                Volatile.Read(ref _world)?.RequestQuit();
            }));
        }
        catch (PlatformNotSupportedException)
        {
            // This system does not deliver that signal.
        }
    }
}
