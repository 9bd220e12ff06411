namespace QuadShot.Desktop;

internal static class Program
{
    private static int Main(string[] args) => GameRunner.Run(args, Console.Out, Console.Error);
}
