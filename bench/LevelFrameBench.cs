using BenchmarkDotNet.Attributes;
using QuadShot.Platform.Physics;

namespace QuadShot.Bench;

/// <summary>
/// One headless frame of the longest shipped level while the bot plays it. Each iteration starts the level afresh
/// (outside the measurement) and plays 2,500 of its frames, so no level load falls inside the clock. The set-up plays
/// the level whole as often as the Stopwatch figures do first, so both see code the JIT has settled.
/// </summary>
public class LevelFrameBench
{
    private LevelPlay _play = null!;
    private string _scene = "";

    [GlobalSetup]
    public void WarmUp()
    {
        _scene = LevelPlay.Longest();
        for (int p = 0; p < LevelFrameMeasure.WarmUpPlays; p++)
        {
            var play = LevelPlay.Start(_scene);
            while (play.Playing)
            {
                play.Host.Frame();
            }
        }
    }

    [IterationSetup]
    public void StartLevel()
    {
        _play = LevelPlay.Start(_scene);
        _play.Host.Run(LevelFrameMeasure.SetUpFrames);
    }

    [Benchmark]
    [InvocationCount(2500)]
    public void Frame() => _play.Host.Frame();
}
