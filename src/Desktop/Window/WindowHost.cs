namespace QuadShot.Desktop;

/// <summary>Runs the game in a real window.</summary>
internal static class WindowHost
{
    public static int Run(GameOptions options)
    {
        Console.Error.WriteLine("The window is not available in this build; run with --headless.");
        return 1;
    }
}
