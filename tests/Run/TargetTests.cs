/*
 * Tests how a target reacts to objects that touch it, and the text that collects wrong shots.
 * Bench takes the one target of a small level, moves it away from the player and gives it the Rush
 * behaviour; Throw then drops an object onto it and runs a frame, so the contact has been handled
 * when the test looks. An object's name stands for the whole set of slots fired and its tag for
 * its own colour. A matching name adds to Rush.Count, a wrong set adds the tag to Rush.th, and the
 * object is consumed in either case.
 */
using System.Numerics;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Core;
using QuadShot.Gameplay.Targets;
using QuadShot.Platform.Audio;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;

namespace QuadShot.Tests.Run;


[Collection("Game")]
public class TargetTests
{
    [Theory]
    [InlineData("", "0", "0")]
    [InlineData("0", "1", "01")]
    [InlineData("310", "2", "3102")]
    [InlineData("3210", "3", "32103")]
    [InlineData("01234", "1", "012341")]
    [InlineData("0", "Untagged", "0Untagged")]
    [InlineData("Untagged", "2", "Untagged2")]
    [InlineData("0", "4", "04")]
    public void Wrong_shots_text_is_the_text_followed_by_the_tag_and_the_same_text_each_time_for_slot_digits(string text, string tag, string expected)
    {
        var first = SlotText.Append(text, tag);
        Assert.Equal(expected, first);
        // The same instance is expected for at most four characters plus a one-character tag, all
        // digits 0 to 3. "3210" with "3" qualifies; "01234" is too long, and "4" is no slot digit.
        bool digits = text.Length <= 4 && (text + tag).All(c => c is >= '0' and <= '3') && tag.Length == 1;
        // Passes a fresh copy of the text, so a shared result has to come from equal characters
        // and not from the same argument instance.
        Assert.Equal(digits, ReferenceEquals(first, SlotText.Append(new string(text.ToCharArray()), tag)));
    }

    /// <summary>A hittable target alone in its scene, and a way to throw objects into it.</summary>
    private sealed class Bench
    {
        public Bench(string name)
        {
            F = new RunFixture(name);
            Target = F.Targets[0];
            // The fixture collected its targets by tag "C" during its first frame, so changing the
            // tag now does not lose this one.
            Target.Tag = "V";
            Target.LocalPosition = new Vector3(0, 0, 50); // far from the player
            Rush = Target.AddComponent<Rush>();
            F.Frames(1);
        }

        public RunFixture F { get; }

        public GameObject Target { get; }

        public Rush Rush { get; }

        /// <summary>
        /// The object may already be gone when this returns, so callers check Exists on the result.
        /// Its position is the target's own, which makes the two overlap at once.
        /// </summary>
        public GameObject Throw(string name, string tag)
        {
            var o = F.Scene.CreateObject(name);
            o.Tag = tag;
            o.Layer = Layers.Projectile;
            o.Position = Target.Position;
            o.AddComponent(new SphereCollider { Radius = 0.3f });
            F.Frames(1);
            return o;
        }

        /// <summary>
        /// Judged by the missing collider, because the target object itself outlives the explosion
        /// for a while.
        /// </summary>
        public bool Exploded => Target.GetComponent<SphereCollider>() == null;
    }

    [Fact]
    public void A_one_colour_target_explodes_at_its_first_matching_projectile()
    {
        var b = new Bench("2");
        var shot = b.Throw("2", "2");
        Assert.False(shot.Exists);
        Assert.True(b.Exploded);
        Assert.False(b.Target.GetComponent<SpriteRenderer>()!.Enabled);
        var burst = b.Target.GetChild(0);
        Assert.True(burst.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.Equal(1, burst.GetComponent<AudioSource>()!.PlayCount);

        // Invisible but for its particles, it lingers 1.5 s of game time.
        int linger = b.F.FramesFor(1.5f);
        // Brackets the removal: at 60 steps a second and a time scale of 1, linger is 90, so the
        // target must exist after 88 frames and be gone after 91.
        b.F.Frames(linger - 2);
        Assert.True(b.Target.Exists);
        b.F.Frames(3);
        Assert.False(b.Target.Exists);
    }

    [Fact]
    public void Repeated_slots_count_and_wrong_sets_are_recorded_once_each_in_order()
    {
        var b = new Bench("01");
        b.Throw("0", "0");
        Assert.Equal("0", b.Rush.th);
        b.Throw("0", "0");
        Assert.Equal("0", b.Rush.th);
        b.Throw("1", "1");
        Assert.Equal("01", b.Rush.th);
        Assert.Equal(0, b.Rush.Count);

        // Now the name equals the target's set, so the hit counts. Two hits of colour 0 are enough
        // for "01": hits are counted, not distinct colours.
        b.Throw("01", "0");
        Assert.False(b.Exploded);
        b.Throw("01", "0");
        Assert.True(b.Exploded);
        Assert.All(b.Rush.Sp, sp => Assert.False(sp!.Enabled));
    }

    [Theory]
    [InlineData("013", "3")] // a superset
    [InlineData("1", "1")] // a subset
    [InlineData("23", "2")] // another set
    public void A_projectile_of_another_set_is_consumed_and_counts_nothing(string name, string tag)
    {
        var b = new Bench("13");
        var shot = b.Throw(name, tag);
        Assert.False(shot.Exists);
        Assert.Equal(0, b.Rush.Count);
        // The projectile's own colour is recorded, not its set: "013" tagged "3" leaves just "3".
        Assert.Equal(tag, b.Rush.th);
    }

    [Fact]
    public void The_right_name_with_a_tag_that_is_no_colour_counts_nothing_and_any_object_is_consumed()
    {
        var b = new Bench("13");
        var odd = b.Throw("13", "2");
        Assert.False(odd.Exists);
        Assert.Equal(0, b.Rush.Count);
        // The set was right, so the odd tag is not noted as a wrong shot either.
        Assert.Equal("", b.Rush.th);
        var stray = b.Throw("rock", "Untagged");
        Assert.False(stray.Exists);
    }

    [Fact]
    public void A_placed_target_without_the_behaviour_lets_projectiles_pass()
    {
        var f = new RunFixture("2");
        var t = f.Targets[0];
        t.LocalPosition = new Vector3(0, 0, 50);
        f.Frames(1);
        var o = f.Scene.CreateObject("2");
        o.Tag = "2";
        o.Layer = Layers.Projectile;
        o.Position = t.Position;
        o.AddComponent(new SphereCollider { Radius = 0.3f });
        // Same overlap as in Bench.Throw, but without Rush on the target nothing consumes the
        // object.
        f.Frames(2);
        Assert.True(o.Exists);
    }
}
