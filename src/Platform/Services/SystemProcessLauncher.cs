/*
 * Starts a process and releases only its handle, so the program runs on afterwards.
 */
using System.Diagnostics;

namespace QuadShot.Platform.Services;

/// <summary>Starts the program for real.</summary>
public sealed class SystemProcessLauncher : IProcessLauncher
{
    public bool Start(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process != null;
    }
}
