/*
 * Checks how held fingers become projectiles: when Corona fires a volley, how the shots are named
 * and tagged, and how Gun then moves and removes them. Most tests give the fixture a Script that
 * holds fingers in quadrants, step frames, and read the new children under Corona.GunHome. A
 * shot's tag is the slot it left from and its name is the slot set of its volley. Shots that
 * linger would be taken for a new volley, so the test comparing several volleys destroys the old
 * ones first. The flight tests attach Gun to a copied template by hand.
 */
using System.Numerics;
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Core;
using QuadShot.Gameplay.Hud;
using QuadShot.Gameplay.Run;
using QuadShot.Gameplay.Targets;
using QuadShot.Platform.Animations;
using QuadShot.Platform.Audio;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;

namespace QuadShot.Tests.Run;


[Collection("Game")]
public class FireControlTests
{
    private static List<GameObject> Shots(RunFixture f)
    {
        var list = new List<GameObject>();
        for (int k = 0; k < 4; k++)
        {
            var home = f.Corona.GunHome[k];
            if (GameObject.IsNone(home))
            {
                continue;
            }

            // Child 0 is the template that shots are copied from, so it is left out.
            for (int i = 1; i < home.ChildCount; i++)
            {
                if (home.GetChild(i).Exists)
                {
                    list.Add(home.GetChild(i));
                }
            }
        }

        return list;
    }

    /// <summary>Steps until the first volley has left; the frame a finger lands re-arms the timer.</summary>
    private static List<GameObject> FirstVolley(RunFixture f)
    {
        // When nothing fires within 30 frames the caller gets an empty list, so its comparison
        // fails instead of the loop running on.
        for (int i = 0; i < 30; i++)
        {
            f.Frames(1);
            var shots = Shots(f);
            if (shots.Count > 0)
            {
                return shots;
            }
        }

        return new List<GameObject>();
    }

    /// <summary>
    /// Sorting by ordinal text makes the result independent of child order, and repeats stay in:
    /// two fingers on slot 2 give "2:2 2:2".
    /// </summary>
    private static string Describe(List<GameObject> shots) =>
        string.Join(" ", shots.Select(s => s.Tag + ":" + s.Name).OrderBy(x => x, StringComparer.Ordinal));

    // Fingers as quadrant slots; each line lists the projectiles of one volley as tag:name.
    [Theory]
    [InlineData(new[] { 2 }, "2:2")]
    [InlineData(new[] { 0, 3 }, "0:03 3:03")]
    [InlineData(new[] { 3, 1 }, "1:13 3:13")]
    [InlineData(new[] { 3, 0, 1 }, "0:013 1:013 3:013")]
    [InlineData(new[] { 2, 2 }, "2:2 2:2")]
    [InlineData(new[] { 1, 1, 1, 1 }, "1:0123 1:0123 1:0123 1:0123")]
    [InlineData(new[] { 0, 1, 2, 3, 0 }, "0:0 0:0 1:1 2:2 3:3")]
    public void A_volley_fires_one_projectile_per_held_finger_named_with_the_ascending_slot_set(int[] slots, string expected)
    {
        // Up to three fingers share a name made of their distinct digits in ascending order:
        // fingers 3, 0, 1 give 013. Four fingers are named 0123 even when they all hold slot 1.
        // With five, the shots carry just their own digit, as in the last row.
        var f = new RunFixture("0");
        f.StartRun();
        f.Script = input =>
        {
            for (int i = 0; i < slots.Length; i++)
            {
                // Distinct positions, so fingers in one quadrant are separate touches.
                input.HoldFinger(i, Quadrants.Centre(slots[i], 720, 1280) + new Vector2(i, i));
            }
        };
        Assert.Equal(expected, Describe(FirstVolley(f)));
        // One slot sound per projectile: FirstVolley returns in the frame the volley appears, so a
        // later volley has not added to the sum.
        Assert.Equal(slots.Length, f.Corona.GunHome.Sum(h => h.GetComponent<AudioSource>()!.PlayCount));
    }

    [Fact]
    public void Shots_made_from_removed_ones_are_named_tagged_and_started_as_fresh_copies_and_earlier_ones_stay_none()
    {
        var f = new RunFixture("03", "03", "03");
        f.StartRun();
        f.Hold(0, 3);
        var lives = new List<(ObjectRef Held, GameObject Shot)>();
        var objects = new HashSet<GameObject>();
        bool reused = false;
        for (int frame = 0; frame < 240; frame++)
        {
            f.Frames(1);
            foreach (int k in new[] { 0, 3 })
            {
                var held = f.Corona.GunLife[k];
                // GunLife refers to the latest shot of a slot. A shot is recorded once per life,
                // because IsSameLife tells a reused object from its earlier use where comparing
                // objects could not.
                if (held.Object is { } shot && (lives.Count == 0 || !lives.Exists(l => l.Held.IsSameLife(held))))
                {
                    // Add returns false when this object was already seen, here under another
                    // life, which proves reuse.
                    reused |= !objects.Add(shot);
                    lives.Add((held, shot));
                }
            }

            foreach (var shot in Shots(f))
            {
                // What the firer sets in the frame it fires, and what the copy's start switches on.
                string slot = shot.Parent!.Name;
                Assert.Equal(slot, shot.Tag);
                Assert.Equal("03", shot.Name);
                var gun = Assert.Single(Enumerable.Range(0, shot.ComponentCount).Select(shot.GetComponentAt).OfType<Gun>());
                Assert.Same(shot, gun.GameObject);
                // The newest shot of a slot may have been fired in this very frame and not have
                // started, so its switches are not checked yet.
                if (!ReferenceEquals(shot, f.Corona.GunLife[int.Parse(slot, System.Globalization.CultureInfo.InvariantCulture)].Object))
                {
                    // Started: it switched on what the template keeps off.
                    Assert.True(shot.GetComponent<SphereCollider>()!.Enabled && shot.GetComponent<SpriteRenderer>()!.Enabled);
                    Assert.Equal(Layers.Projectile, shot.Layer);
                }
            }
        }

        Assert.True(reused, "no removed shot was made again");
        // Every life but the latest of each slot has ended; a reference to one counts it as none, reused or not.
        int ended = lives.Count(l => GameObject.IsNone(l.Held));
        // Slots 0 and 3 can each have one latest shot still flying, hence the allowance of two.
        Assert.True(ended >= lives.Count - 2, $"{ended} of {lives.Count} earlier shots count as none");
        foreach (var (held, shot) in lives.Where(l => GameObject.IsNone(l.Held)))
        {
            // A stale reference must give null even when its object is flying again as a new shot.
            Assert.Null(held.Object);
        }

        // The targets counted the made-again shots as they would fresh ones: all three cleared.
        Assert.All(f.Targets, t => Assert.True(GameObject.IsNone(t) || t.GetComponent<Rush>() is { Exploded: true }, "a target left uncleared"));
    }

    [Fact]
    public void A_held_finger_combines_with_the_slot_left_in_another_index_and_a_new_finger_does_not_fire()
    {
        var f = new RunFixture("0");
        f.StartRun();

        // An earlier volley of two fingers leaves slot 2 in index 1.
        f.Script = input =>
        {
            input.HoldFinger(0, Quadrants.Centre(0, 720, 1280));
            input.HoldFinger(1, Quadrants.Centre(2, 720, 1280));
        };
        Assert.Equal("0:02 2:02", Describe(FirstVolley(f)));
        foreach (var s in Shots(f))
        {
            s.Destroy();
        }

        f.Lift();
        f.Frames(1);
        f.Script = input => input.HoldFinger(0, Quadrants.Centre(0, 720, 1280));
        // A single finger is named by its own digit, so the 2 left in index 1 does not show yet.
        Assert.Equal("0:0", Describe(FirstVolley(f)));

        // A second finger lands in quadrant 3: it does not fire, the held one combines with index 1's old slot 2.
        foreach (var s in Shots(f))
        {
            s.Destroy();
        }

        f.Frames(1);
        f.UntilVolleyDue(); // the volley is due in the frame the second finger lands
        f.Script = input =>
        {
            input.HoldFinger(0, Quadrants.Centre(0, 720, 1280));
            input.HoldFinger(1, Quadrants.Centre(3, 720, 1280));
        };
        var first = FirstVolley(f);
        // Finger 0 pairs its 0 with the stale 2 of index 1, while finger 1, which has just landed,
        // fires nothing.
        Assert.Equal("0:02", Describe(first));
        foreach (var s in first)
        {
            s.Destroy();
        }

        // Index 0 reads index 1 before index 1 is read again this frame; from the next volley on both agree.
        f.Frames(1);
        var second = FirstVolley(f);
        Assert.Equal("0:02 3:03", Describe(second));
        foreach (var s in second)
        {
            s.Destroy();
        }

        f.Frames(1);
        // Index 1 now holds 3 when index 0 reads it, so both names agree.
        Assert.Equal("0:03 3:03", Describe(FirstVolley(f)));
    }

    [Fact]
    public void Volleys_fire_at_most_once_a_timeloop_and_a_frame_without_held_fingers_rearms_the_timer()
    {
        var f = new RunFixture("0");
        f.StartRun();
        float timeloop = f.Corona.timeloop;
        var home = f.Corona.GunHome[2].GetComponent<AudioSource>()!;
        f.Hold(2);
        f.Frames(1); // lands: no shot, and the timer is re-armed
        Assert.Equal(0, home.PlayCount);
        // Landing pushes the next volley one timeloop past the current game time; the comparison
        // is to 4 decimals.
        Assert.Equal(f.World.Time.GameTime + timeloop, f.Corona.time, 4);
        var fired = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            int before = home.PlayCount;
            f.Frames(1);
            Assert.InRange(home.PlayCount - before, 0, 1);
            if (home.PlayCount > before)
            {
                fired.Add(f.World.Time.GameTime);
            }
        }

        for (int i = 1; i < fired.Count; i++)
        {
            Assert.True(fired[i] - fired[i - 1] >= timeloop - 1e-4f, $"volleys {fired[i - 1]} and {fired[i]}");
        }

        // A volley every timeloop and the frame after it.
        int every = (int)MathF.Floor((timeloop / f.World.Time.DeltaTime) + 1e-4f) + 1;
        // A timeloop of 9.6 frames, or of exactly 9, gives a volley on every tenth frame: about 6
        // in 60, with one either way for where the first one falls. The 1e-4 keeps a quotient such
        // as 8.99999 from being floored to 8.
        Assert.InRange(fired.Count, (60 / every) - 1, (60 / every) + 1);

        // The fingers lift while the timer is due: that frame only re-arms it.
        f.UntilVolleyDue();
        f.Lift();
        float now = f.World.Time.GameTime;
        int plays = home.PlayCount;
        f.Frames(1);
        Assert.Equal(plays, home.PlayCount);
        Assert.Equal(f.World.Time.GameTime + timeloop, f.Corona.time, 4);
        Assert.True(f.Corona.time > now);
    }

    [Fact]
    public void Slot_buttons_are_pressed_by_their_volley_and_released_by_a_later_one_without_their_digit()
    {
        var f = new RunFixture("0");
        f.StartRun();
        // Button 0 is set as if an earlier volley had pressed it. The volley of slot 2 lacks digit
        // 0, so it puts the button back to S and plays Ex0.
        f.Buttons[0].Tag = "P";
        f.Hold(2);
        FirstVolley(f);
        Assert.Equal("P", f.Buttons[2].Tag);
        Assert.True(f.Buttons[2].GetComponent<Animation>()!.IsPlayingClip("TxM2"));
        Assert.Equal("S", f.Buttons[0].Tag);
        Assert.True(f.Buttons[0].GetComponent<Animation>()!.IsPlayingClip("Ex0"));

        // Lifting alone releases nothing.
        f.Lift();
        f.Frames(20);
        Assert.Equal("P", f.Buttons[2].Tag);
        Assert.Equal(1, f.Corona.Part[2].PlayCount);
    }

    [Fact]
    public void Touches_beyond_the_ninth_are_ignored()
    {
        var f = new RunFixture("0");
        f.StartRun();
        f.Script = input =>
        {
            for (int i = 0; i < 10; i++)
            {
                // Fingers 0 to 8 hold quadrant 1 and the tenth holds quadrant 3, so a shot tagged
                // 3 would give the ignored touch away.
                input.HoldFinger(i, Quadrants.Centre(i == 9 ? 3 : 1, 720, 1280) + new Vector2(i, 0));
            }
        };
        var shots = FirstVolley(f);
        Assert.Equal(9, shots.Count);
        Assert.All(shots, s => Assert.Equal("1", s.Tag));
    }

    [Fact]
    public void A_projectile_flies_to_its_slot_origin_and_goes_once_below_z_0_1()
    {
        var f = new RunFixture("0");
        var template = f.Corona.GunHome[1].GetChild(0);
        // From (2, 0, 1) the way to the origin is 2.236 units. z falls below 0.1 after about 2.01
        // of them, which takes 0.134 s at speed 15.
        template.LocalPosition = new Vector3(2, 0, 1);
        template.GetComponent<SphereCollider>()!.Center = new Vector3(0, 0, 1);
        var shot = f.Scene.Instantiate(template, f.Corona.GunHome[1]);
        shot.AddComponent<Gun>();
        f.Frames(1);
        Assert.True(shot.GetComponent<SphereCollider>()!.Enabled);
        Assert.True(shot.GetComponent<SpriteRenderer>()!.Enabled);
        float step = f.World.Time.DeltaTime;
        var expected = MathUtil.MoveTowards(new Vector3(2, 0, 1), Vector3.Zero, 15 * step);
        Assert.Equal(expected, shot.LocalPosition);
        // The collider's centre closes in along z on its own, at 11 units a second, apart from the
        // shot's movement.
        Assert.Equal(1 - (11 * step), shot.GetComponent<SphereCollider>()!.Center.Z, 4);
        int frames = 1;
        while (shot.Exists && frames < 100)
        {
            f.Frames(1);
            frames++;
        }

        Assert.False(shot.Exists);
        int flight = f.FramesFor(0.15f); // about 0.15 s at 15 units a second, until z < 0.1
        Assert.InRange(frames, flight - 1, flight + 1);
    }

    [Fact]
    public void A_projectile_whose_template_starts_below_z_0_1_goes_in_its_first_frame()
    {
        var f = new RunFixture("0");
        var template = f.Corona.GunHome[1].GetChild(0);
        // z is already below the 0.1 limit, so the removal must also work for a shot that has
        // barely moved.
        template.LocalPosition = new Vector3(0, 0, 0.05f);
        var shot = f.Scene.Instantiate(template, f.Corona.GunHome[1]);
        shot.AddComponent<Gun>();
        f.Frames(1);
        Assert.False(shot.Exists);
    }
}
