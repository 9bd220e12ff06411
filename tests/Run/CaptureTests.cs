/*
 * Drives screenshots taken on contact with the player and on a timer, and a spinner that lays out
 * rotated copies. The tests step frames through RunFixture and then read the fixture's folder, log
 * and trace. Both capture paths number their files from a MyKart counter that moves on after a
 * successful write and stays put after a failed one, which FailWrites provokes.
 */
using QuadShot.Gameplay;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Menu;
using QuadShot.Gameplay.Run;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.UI;

namespace QuadShot.Tests.Run;


[Collection("Game")]
public class CaptureTests
{
    /// <summary>
    /// A JPEG stream opens with the bytes FF D8 and closes with FF D9, so this catches an empty or
    /// cut-off file without decoding it.
    /// </summary>
    private static bool IsJpeg(byte[] b) => b.Length > 4 && b[0] == 0xFF && b[1] == 0xD8 && b[^2] == 0xFF && b[^1] == 0xD9;

    [Fact]
    public void Contacts_in_screenshot_mode_freeze_the_game_write_numbered_files_and_leave_it_at_0_2()
    {
        var f = new RunFixture(5f, true, "2");
        var player = f.Corona.GameObject;

        // Two objects begin contact with the player in the same frame.
        for (int i = 0; i < 2; i++)
        {
            var o = f.Scene.CreateObject("rock" + i);
            o.Layer = Layers.Target;
            o.AddComponent(new SphereCollider { Radius = 0.2f });
        }

        f.Frames(1);
        Assert.Equal(new[] { "screenShot/0.jpg", "screenShot/1.jpg" }, f.Devices.Folder.Files.Keys.Order());
        Assert.All(f.Devices.Folder.Files.Values, b => Assert.True(IsJpeg(b)));
        Assert.Contains("screenShot", f.Devices.Folder.Folders);
        Assert.Equal(0.2f, f.World.Time.TimeScale);
        var scales = f.Devices.Trace.Of("timescale").Select(r => (float)r[0].Value!).ToArray();
        Assert.Equal(new[] { 1.2f, 0f, 0.2f }, scales); // the run's own scale, then the capture's
        // Starting from 0, two written files leave the counter at 2, the number the next file
        // would get.
        Assert.Equal(2, f.Corona.MyKart);
        Assert.True(player.Exists);
    }

    [Fact]
    public void A_contact_capture_that_cannot_be_written_is_logged_and_still_slows_the_game()
    {
        var f = new RunFixture(5f, true, "2");
        f.Devices.Folder.FailWrites = true;
        var o = f.Scene.CreateObject("rock");
        o.Layer = Layers.Target;
        o.AddComponent(new SphereCollider { Radius = 0.2f });
        f.Frames(1);
        Assert.True(f.Log.Contains("screenshot screenShot/0.jpg not written"));
        Assert.Equal(0.2f, f.World.Time.TimeScale);
        Assert.Equal(0, f.Corona.MyKart);
    }

    [Fact]
    public void The_periodic_capture_writes_every_1_5_s_of_game_time_and_stops_logging_after_a_failed_write()
    {
        var f = new RunFixture("2");
        // Turning the player's capsule off keeps contact captures out, so the files counted below
        // come from the timer.
        f.Corona.GetComponent<CapsuleCollider>()!.Enabled = false;
        var cam = f.Scene.CreateObject("shots");
        var periodic = cam.AddComponent(new tack { MyKart = 5 });
        int wait = f.FramesFor(1.5f);
        f.Frames(wait - 1);
        Assert.Empty(f.Devices.Folder.Files);
        f.Frames(2); // the first frame past 1.5 s
        Assert.Equal(new[] { "screenShot/5.jpg" }, f.Devices.Folder.Files.Keys);
        f.Frames(wait + 1);
        Assert.Equal(2, f.Devices.Folder.Files.Count);
        // Two writes take the counter from 5 to 7.
        Assert.Equal(7, periodic.MyKart);

        // A frozen game never ends the 1.5 s wait.
        f.World.Time.TimeScale = 0;
        f.Frames(200);
        Assert.Equal(2, f.Devices.Folder.Files.Count);

        f.World.Time.TimeScale = 1;
        f.Devices.Folder.FailWrites = true;
        // 400 frames span several 1.5 s waits, so a capture that kept retrying would log the line
        // more than once.
        f.Frames(400);
        Assert.Single(f.Log.Lines, l => l.Text == "periodic screenshots stopped");
        Assert.Equal(7, periodic.MyKart);
    }

    [Fact]
    public void The_spinner_adds_359_copies_turned_1_to_359_degrees()
    {
        var f = new RunFixture("2");
        var spinner = f.Scene.CreateObject("spinner");
        var piece = f.Scene.CreateObject("piece", spinner);
        piece.LocalPosition = new System.Numerics.Vector3(0, 1, 0);
        spinner.AddComponent(new loading { L = piece });
        int before = f.Scene.RootCount;
        f.Frames(400);
        // The piece itself is a child of the spinner, so filtering the scene roots by name finds
        // the copies alone.
        var copies = Enumerable.Range(0, f.Scene.RootCount).Select(f.Scene.GetRoot).Where(r => r.Name == "piece").ToList();
        Assert.Equal(359, copies.Count);
        Assert.Equal(before + 359, f.Scene.RootCount);
        for (int k = 0; k < copies.Count; k++)
        {
            var expected = MathUtil.Euler(0, 0, k + 1);
            // For unit quaternions the dot is the cosine of half the angle between them: one
            // degree off gives about 0.99996 and fails.
            Assert.True(System.Numerics.Quaternion.Dot(expected, copies[k].Rotation) > 0.99999f, $"copy {k}");
            Assert.Equal(piece.Position, copies[k].Position);
        }

        Assert.Equal(359, f.Log.Lines.Count(l => l.Text.StartsWith('(')));
    }
}
