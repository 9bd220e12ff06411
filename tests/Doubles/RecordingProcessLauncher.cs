using System.Diagnostics;
using QuadShot.Platform.Services;

namespace QuadShot.Testing;

/// <summary>Starts nothing and keeps what it was asked to start: for tests.</summary>
public sealed class RecordingProcessLauncher : IProcessLauncher
{
    public List<ProcessStartInfo> Started { get; } = new();

    public bool Start(ProcessStartInfo info)
    {
        Started.Add(info);
        return true;
    }
}
