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
        return GameRunner.Run(args, output, error);
    }
}
