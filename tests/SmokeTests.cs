/*
 * Runs a bare test world through the headless host and checks that three frames are counted.
 */
using QuadShot.Platform.Hosting;
using QuadShot.Tests.Support;

namespace QuadShot.Tests;

public class SmokeTests
{
    [Fact]
    public void World_steps_frames()
    {
        var world = TestWorld.Create();
        var host = new HeadlessHost(world);
        host.Run(3);
        Assert.Equal(3, world.Time.FrameCount);
    }
}
