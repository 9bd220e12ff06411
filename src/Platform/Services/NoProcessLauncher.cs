using System.Diagnostics;

namespace QuadShot.Platform.Services;

/// <summary>Starts nothing: a headless run never opens a browser; the trace's url line says what was asked.</summary>
public sealed class NoProcessLauncher : IProcessLauncher
{
    public bool Start(ProcessStartInfo info) => true;
}
