/*
 * Follows attempts to their end, by a target leaving uncleared or by a win, and checks what is
 * left behind. The result shows in places that must agree: the row in the static Game.Board, the
 * labels in Corona.Tmp, the "attempt" trace record and AttemptFeed. PassUncleared produces the
 * failures and returns once Go2 has turned false. The scene then stays for a 3.5 s pause before it
 * reloads, so the old Corona can still be read.
 */
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Run;
using QuadShot.Gameplay.Targets;
using QuadShot.Platform.Animations;
using QuadShot.Platform.Audio;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;
using QuadShot.Platform.Services;

namespace QuadShot.Tests.Run;


[Collection("Game")]
public class FailureTests
{
    /// <summary>Runs until the first target is hittable, lets a test set its wrong shots, then until the attempt ends.</summary>
    private static RunFixture PassUncleared(string target, string th, Action<RunFixture>? before = null)
    {
        var f = new RunFixture(6f, target);
        // Runs before the start, so a test can preload slot counts and labels that the failure
        // then overwrites.
        before?.Invoke(f);
        f.StartRun();
        var t = f.Targets[0];
        // A target gains its Rush component during the run; its arrival is what marks the target
        // as hittable here, and 600 frames cap the wait.
        for (int i = 0; i < 600 && t.GetComponent<Rush>() == null; i++)
        {
            f.Frames(1);
        }

        f.Frames(1);
        t.GetComponent<Rush>()!.th = th;
        for (int i = 0; i < 600 && f.Corona.Go2; i++)
        {
            f.Frames(1);
        }

        return f;
    }

    private static int[] Row(int r) => Enumerable.Range(0, 4).Select(k => Game.Board[r, k]).ToArray();

    /// <summary>
    /// The slots marked as missed are those found in just one of the two strings. Target 01 with th
    /// 2 marks 0, 1 and 2; with th 0 it marks 1 alone; with th 10 it marks none, so order does not
    /// matter. Unmarked slots keep their preloaded count.
    /// </summary>
    [Theory]
    [InlineData("013", "", "-1 -1 7 -1", "X X 7 X")]
    [InlineData("01", "2", "-1 -1 -1 9", "X X X 9")]
    [InlineData("01", "0", "5 -1 7 9", "5 X 7 9")]
    [InlineData("01", "01", "5 6 7 9", "5 6 7 9")]
    [InlineData("01", "10", "5 6 7 9", "5 6 7 9")]
    public void A_target_that_leaves_uncleared_marks_its_missed_slots_and_writes_the_row(string target, string th, string row, string labels)
    {
        var f = PassUncleared(target, th, f =>
        {
            // Four different non-zero values make a swapped or cleared slot visible. Numbers and
            // label texts are both set, since the test compares both.
            int[] counts = { 5, 6, 7, 9 };
            for (int k = 0; k < 4; k++)
            {
                f.Corona.iTm[k] = counts[k];
                f.Corona.Tmp[k].Value = counts[k].ToString();
            }
        });
        Assert.Equal(row, string.Join(" ", Row(0)));
        Assert.Equal(labels, string.Join(" ", f.Corona.Tmp.Select(t => t.Value)));
        for (int k = 0; k < 4; k++)
        {
            bool marked = f.Corona.Tmp[k].Value == "X";
            Assert.Equal(marked, f.Corona.Tmp[k].GameObject.GetComponent<Animation>()!.IsPlaying);
        }

        // A failure moves loard to 1, whereas the win tested further down leaves it at 0.
        Assert.Equal(1, Game.loard);
        Assert.False(f.Corona.Go3);
        Assert.False(Game.StartGame);
    }

    [Fact]
    public void A_failure_stops_the_run_removes_the_gun_slots_and_reloads_the_level_3_5_s_later()
    {
        var f = PassUncleared("2", "");
        var c = f.Corona;
        Assert.All(c.GunHome, g => Assert.False(g.Exists));
        Assert.True(c.GunHomes!.Exists);
        Assert.Equal(1, c.Aud!.PlayCount);
        Assert.False(f.Scene.MainCamera!.GameObject.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal(new[] { "0,20,100,20,100,20,100,20" }, f.Vibration.Requests);
        // The burst is found as the player's last child, so a child added after it would break
        // this lookup.
        var burst = c.GameObject.GetChild(c.GameObject.ChildCount - 1);
        Assert.Equal("E", burst.Name);
        Assert.True(burst.GetComponent<ParticleSystem>()!.IsPlaying);
        var attempt = Assert.Single(f.Devices.Trace.Of("attempt"));
        Assert.Equal("failed", attempt.Single(x => x.Key == "result").Value);
        // No slot had a count yet, so the row is zeros apart from the -1 for the missed slot 2.
        Assert.Equal(new[] { 0, 0, -1, 0 }, (int[])attempt.Single(x => x.Key == "row").Value!);

        // The one outcome the trace, the HUD, the recorder and the checks read: the row, where the player was, who got through.
        var outcome = AttemptFeed.Of(f.World).Last!;
        Assert.Same(outcome, c.Outcome);
        Assert.Equal(("T1", false, "failed", 0), (outcome.Scene, outcome.Won, outcome.Result, outcome.Score));
        Assert.Equal(new[] { 0, 0, -1, 0 }, outcome.Row);
        Assert.Equal(c.PathPoint, outcome.Point);
        Assert.Equal(new MissedTarget("2", 0, 0), outcome.Missed);

        // Nothing moves any more; at 3.5 s of game time the same scene loads again.
        var at = c.MovingPart.LocalPosition;
        var scene = f.Scene;
        // 150 frames end short of the 3.5 s pause and 220 in all end past it, which brackets the
        // reload.
        f.Frames(150);
        Assert.Equal(at, c.MovingPart.LocalPosition);
        Assert.Same(scene, f.Scene);
        f.Frames(70);
        Assert.NotSame(scene, f.Scene);
        Assert.Equal("T1", f.Scene.Name);
        Assert.Equal(2, Game.RETURN);
    }

    [Fact]
    public void One_attempt_ends_once_a_second_uncleared_target_in_the_pause_changes_nothing()
    {
        var f = PassUncleared("2", "");
        var c = f.Corona;
        var other = f.Scene.CreateObject("1");
        // The tag, the layer and an unexploded Rush make this a second uncleared target; it must
        // not count because the attempt has already ended.
        other.Tag = "V";
        other.Layer = Layers.Target;
        other.LocalPosition = new System.Numerics.Vector3(0, 0, 40);
        other.AddComponent<Rush>();
        var collider = c.GetComponent<CapsuleCollider>()!;

        // The handler is called as the engine would call it for a second target leaving.
        var exit = typeof(Corona).GetMethod("OnTriggerExit", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        // OnTriggerExit is not public, hence the reflection; renaming it would make GetMethod
        // return null and break this call.
        exit.Invoke(c, new object[] { other.AddComponent(new SphereCollider()) });
        Assert.Equal(1, Game.loard);
        Assert.Equal(new[] { 0, 0, -1, 0 }, Row(0));
        Assert.Equal(0, Game.Board[1, 0]);
        Assert.Single(f.Devices.Trace.Of("attempt"));
        Assert.Equal(1, AttemptFeed.Of(f.World).Count);
        Assert.NotNull(collider);
        f.Frames(220);
        Assert.Equal(2, Game.RETURN); // one reload, not two
    }

    [Fact]
    public void Contacts_count_the_previous_targets_colours_when_a_new_name_arrives()
    {
        var f = new RunFixture(6f, "13", "13", "2");
        var c = f.Corona;
        c.GetComponent<CapsuleCollider>()!.Enabled = true;
        f.StartRun();

        // Clear each target as soon as it is hittable, by throwing its own volley into it.
        var seen = new List<string>();
        for (int i = 0; i < 900 && c.Go2 && c.Go; i++)
        {
            foreach (var t in f.Targets)
            {
                var rush = t.Exists ? t.GetComponent<Rush>() : null;
                // Exploded targets are skipped, so a target already cleared gets no second volley.
                if (rush != null && !rush.Exploded && t.Tag == "V")
                {
                    foreach (char ch in t.Name)
                    {
                        // Shots carry the whole set as name and one digit as tag: "13" gets two
                        // shots named 13, tagged 1 and 3, both placed on the target so that they
                        // touch it.
                        var shot = f.Scene.CreateObject(t.Name);
                        shot.Tag = ch.ToString();
                        shot.Layer = Layers.Projectile;
                        shot.Position = t.Position;
                        shot.AddComponent(new SphereCollider { Radius = 0.1f });
                    }
                }
            }

            f.Frames(1);
            // Records n1 when it changes, so two targets named 13 in a row give one entry.
            if (seen.Count == 0 || seen[^1] != c.n1)
            {
                seen.Add(c.n1);
            }
        }

        Assert.Equal(new[] { "13", "2" }, seen);
        Assert.True(c.Ended);
        Assert.Equal(0, Game.loard);

        // The two targets "13" are counted once, when "2" arrived; "2" is counted by the win.
        Assert.Equal(new[] { 0, 1, 1, 1 }, Enumerable.Range(0, 4).Select(k => Game.Board[0, k]).ToArray());
        Assert.Equal(2, Game.RET); // one place for the attempt's layout, one for the change of slot set
    }

    [Fact]
    public void A_target_cleared_while_touching_the_player_ends_no_contact_and_fails_nothing()
    {
        var f = new RunFixture(6f, "2", "1");
        f.StartRun();
        var t = f.Targets[0];
        for (int i = 0; i < 600 && t.GetComponent<Rush>() == null; i++)
        {
            f.Frames(1);
        }

        var shot = f.Scene.CreateObject("2");
        shot.Tag = "2";
        shot.Layer = Layers.Projectile;
        shot.Position = t.Position;
        shot.AddComponent(new SphereCollider { Radius = 0.1f });
        f.Frames(1);
        Assert.True(t.GetComponent<Rush>()!.Exploded);

        // The target travels on past the player, still tagged "V", until it is removed.
        f.Frames(60);
        // Go2 still true, loard unchanged and no trace record together show that the cleared
        // target's passing did not end the attempt.
        Assert.True(f.Corona.Go2);
        Assert.Equal(0, Game.loard);
        Assert.Empty(f.Devices.Trace.Of("attempt"));
    }
}
