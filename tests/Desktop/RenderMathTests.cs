/*
 * Checks the arithmetic behind the picture without opening a window: projecting world points to
 * pixels, the keys that order billboards, and the paths of particles. The functions are called
 * directly with fixed numbers. Most checks compare two results, such as nearer with farther or
 * early with late, so they hold the direction of an effect and leave its exact size open.
 */
using System.Numerics;
using QuadShot.Desktop.Rendering;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;

namespace QuadShot.Tests.Desktop;

public class RenderMathTests
{
    /// <summary>
    /// A camera 3.2 up and 5.5 behind the origin, tilted 18 degrees down, with a 60 degree view on
    /// a 720 by 1280 portrait screen.
    /// </summary>
    private static CameraProjection Level() =>
        new(new Vector3(0f, 3.2f, -5.5f), MathUtil.Euler(18f, 0f, 0f), 60f, 0.1f, 200f, 720, 1280);

    [Fact]
    public void The_camera_sees_right_as_right_up_as_up_and_near_as_larger()
    {
        var view = new CameraProjection(Vector3.Zero, Quaternion.Identity, 60f, 0.1f, 100f, 720, 1280);
        Assert.True(view.Project(new Vector3(0, 0, 5), out var centre, out float depth, out float near));
        // A point straight ahead lands at half the width and half the height. Screen Y grows
        // downwards, so a point higher in the world has a Y below 640.
        Assert.Equal(new Vector2(360, 640), centre);
        Assert.Equal(5f, depth, 4);

        Assert.True(view.Project(new Vector3(1, 1, 5), out var upRight, out _, out _));
        Assert.True(upRight.X > 360 && upRight.Y < 640);
        Assert.True(view.Project(new Vector3(0, 0, 10), out _, out _, out float far));
        Assert.True(near > far);
        // Project returns false for a point behind the camera, and in the next line for one at
        // 150, past the far plane at 100.
        Assert.False(view.Project(new Vector3(0, 0, -1), out _, out _, out _));
        Assert.False(view.Project(new Vector3(0, 0, 150), out _, out _, out _));
    }

    [Fact]
    public void The_level_camera_shows_the_player_below_the_path_coming_towards_it()
    {
        var view = Level();
        Assert.True(view.Project(Vector3.Zero, out var player, out _, out _));
        Assert.True(view.Project(new Vector3(0, 0, 20), out var ahead, out _, out _));
        // The origin lies about 30 degrees below the camera's level (3.2 down over 5.5), 12 more
        // than the tilt, so it falls in the lower half. The point at 20 is only about 7 degrees
        // down and lands above the middle.
        Assert.InRange(player.Y, 640, 1280);
        Assert.True(ahead.Y < player.Y);
        Assert.Equal(360f, player.X, 3);
    }

    [Fact]
    public void A_spin_about_z_turns_the_billboard_clockwise_on_screen()
    {
        var straight = new CameraProjection(Vector3.Zero, Quaternion.Identity, 60f, 0.1f, 100f, 720, 1280);
        Assert.Equal(0f, straight.ScreenDegrees(Quaternion.Identity), 3);
        // A positive turn about Z comes out as a negative angle on the screen.
        Assert.Equal(-30f, straight.ScreenDegrees(MathUtil.Euler(0, 0, 30)), 1);

        // Seen from the tilted level camera the turn is foreshortened but goes the same way.
        Assert.InRange(Level().ScreenDegrees(MathUtil.Euler(0, 0, 30)), -31f, -26f);
    }

    [Fact]
    public void Billboards_sort_far_to_near_then_by_order_then_as_met()
    {
        ulong far = WorldPass.SortKey(20f, 5, 9);
        ulong near = WorldPass.SortKey(2f, -5, 0);
        // The smaller key is drawn first. Distance outweighs the rest: the far item comes first
        // although its order and index are both higher.
        Assert.True(far < near);

        // A target's colours (order 2) stay over its base (order 1) though the tilt puts them a little nearer or farther.
        Assert.True(WorldPass.SortKey(8.02f, 1, 0) < WorldPass.SortKey(8.1f, 2, 1));
        // With the two distances swapped, order still decides, so 8.02 and 8.1 must fall into the
        // same distance step of the key.
        Assert.True(WorldPass.SortKey(8.1f, 1, 0) < WorldPass.SortKey(8.02f, 2, 1));
        Assert.True(WorldPass.SortKey(8f, 2, 3) < WorldPass.SortKey(8f, 2, 4));
        // The highest possible order must still sort last, so the key may not let it overflow or
        // wrap round.
        Assert.True(WorldPass.SortKey(8f, 2, 4) < WorldPass.SortKey(8f, int.MaxValue, 0)); // particles over sprites
    }

    [Fact]
    public void Particles_come_from_seed_index_and_time_alone()
    {
        Assert.True(ParticleMath.Particle(4, 1, 3, 20, 0.3f, 1f, 0f, false, 2f, out var a, out float sa, out float aa));
        Assert.True(ParticleMath.Particle(4, 1, 3, 20, 0.3f, 1f, 0f, false, 2f, out var b, out float sb, out float ab));
        // Equal results from two calls show that no random state is carried over from one call to
        // the next.
        Assert.Equal(a, b);
        Assert.Equal(sa, sb);
        Assert.Equal(aa, ab);

        // Another play of the same system throws the particles another way.
        Assert.True(ParticleMath.Particle(4, 2, 3, 20, 0.3f, 1f, 0f, false, 2f, out var c, out _, out _));
        Assert.NotEqual(a, c);

        // Time 1.01 is just past the lifetime of 1, so with looping off the particle is gone and
        // the call returns false.
        Assert.False(ParticleMath.Particle(4, 1, 3, 20, 1.01f, 1f, 0f, false, 2f, out _, out _, out _));
        Assert.False(ParticleMath.Particle(4, 1, 19, 20, 0.1f, 1f, 1f, false, 2f, out _, out _, out _)); // not yet emitted
        Assert.True(ParticleMath.Particle(4, 1, 3, 20, 7.3f, 1f, 1f, true, 2f, out _, out _, out _)); // a loop goes on
    }

    [Fact]
    public void A_burst_spreads_out_and_fades()
    {
        float spreadEarly = 0f;
        float spreadLate = 0f;
        for (int i = 0; i < 24; i++)
        {
            ParticleMath.Particle(1, 1, i, 24, 0.1f, 1f, 0f, false, 3f, out var early, out _, out float alphaEarly);
            ParticleMath.Particle(1, 1, i, 24, 0.8f, 1f, 0f, false, 3f, out var late, out _, out float alphaLate);
            spreadEarly += early.Length();
            spreadLate += late.Length();
            // Fading must hold for each particle, whereas the spread is compared only as a sum
            // over all 24.
            Assert.True(alphaLate < alphaEarly);
        }

        // At a steady speed the sum would grow eightfold from 0.1 to 0.8; asking for more than
        // double leaves room for particles that slow down.
        Assert.True(spreadLate > spreadEarly * 2f);
    }
}
