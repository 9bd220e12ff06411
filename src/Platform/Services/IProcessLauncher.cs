using System.Diagnostics;

namespace QuadShot.Platform.Services;

/// <summary>Starts a program directly, without a shell.</summary>
public interface IProcessLauncher
{
    /// <summary>False when it could not be started.</summary>
    bool Start(ProcessStartInfo info);
}
