using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;

namespace QuadShot.Desktop.Replays;

/// <summary>The headless host of a replay: the recorded steps are its clock and the recorded input its input.</summary>
internal sealed class ReplayHost : GameHost
{
    private readonly ReplayPlayback _playback;

    public ReplayHost(World world, ReplayPlayback playback)
        : base(world)
    {
        _playback = playback;
        Input = playback;
    }

    protected override float NextStep() => _playback.Step;
}
