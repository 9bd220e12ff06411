using System.Runtime.InteropServices;
using QuadShot.Platform.Physics;

namespace QuadShot.Desktop.Cli;

/// <summary>
/// On Windows the game is a window program, which starts without a console. Run from a console with options, it
/// attaches to that console, so help, the version, the level check and messages print there; started from Explorer
/// there is none to attach to, and the log file in the data folder holds what the game logs.
/// </summary>
internal static partial class ParentConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutputHandle = -11;

    public static void Attach()
    {
        // Output sent to a file or a pipe already has its handle; only a bare start needs the console.
        if (OperatingSystem.IsWindows() && GetStdHandle(StdOutputHandle) == 0)
        {
            AttachConsole(AttachParentProcess);
        }
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);
}
