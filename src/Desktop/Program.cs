using System.Reflection;
using System.Runtime.InteropServices;
using QuadShot.Desktop.Cli;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;

namespace QuadShot.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        // Before the first write: a Windows window program has no console until it attaches to its parent's.
        if (args.Length > 0)
        {
            ParentConsole.Attach();
        }

        // The terminal is best effort: standard error on a full disk or a closed pipe must not end the game.
        using var output = new BestEffortWriter(Console.Out);
        using var error = new BestEffortWriter(Console.Error);
        Console.SetOut(output);
        Console.SetError(error);
        CrashReport.Install();
        NativeLibrary.SetDllImportResolver(typeof(Raylib_cs.Raylib).Assembly, FromBundle);
        try
        {
            return GameRunner.Run(args, output, error);
        }
        catch (Exception e)
        {
            return CrashReport.Report(e, error);
        }
    }

    /// <summary>In a macOS bundle raylib's library sits in Contents/Frameworks, beside Contents/MacOS.</summary>
    private static nint FromBundle(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (!OperatingSystem.IsMacOS() || name != "raylib")
        {
            return 0;
        }

        var framework = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "Frameworks", "libraylib.dylib"));
        return File.Exists(framework) ? NativeLibrary.Load(framework) : 0;
    }
}
