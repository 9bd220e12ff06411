// Benchmarks land here; see README for the command.
namespace QuadShot.Bench;

internal static class Program
{
    private static int Main() => 0;
}
