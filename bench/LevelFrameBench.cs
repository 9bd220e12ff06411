using BenchmarkDotNet.Attributes;

namespace QuadShot.Bench;

/// <summary>
/// One headless frame of the longest shipped level while the bot plays it. Each iteration starts the level afresh
/// (outside the measurement) and plays 2,500 of its frames, so no level load falls inside the clock.
/// </summary>
public class LevelFrameBench
{
    private LevelPlay _play = null!;
    private string _scene = "";

    [GlobalSetup]
    public void FindLevel() => _scene = LevelPlay.Longest();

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
