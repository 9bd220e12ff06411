using QuadShot.Desktop.Cli;

namespace QuadShot.Desktop.TestModes;

/// <summary>
/// The hidden modes the reliability tests start the game in, kept apart from what a player runs: --store-stress
/// (a process the tests kill while it writes the store), --soak N (every level, then N failed attempts, with a census
/// of what replaced scenes leave behind) and --window-abuse (the window shrunk, minimised and restored under Xvfb;
/// the window host ticks it). Nothing else in the game refers to this folder.
/// </summary>
internal static class TestMode
{
    /// <summary>Runs the headless test mode the options ask for; false when they ask for none.</summary>
    public static bool TryRun(GameOptions options, TextWriter output, TextWriter error, out int code)
    {
        if (options.StoreStressFile != null)
        {
            code = StoreStress.Run(options.StoreStressFile, output);
            return true;
        }

        if (options.SoakAttempts != null)
        {
            code = Soak.Run(options, output, error);
            return true;
        }

        code = 0;
        return false;
    }
}
