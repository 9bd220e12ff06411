/*
 * Plays short clips on one object and checks sampled values, event calls and stopping, frame by
 * frame. The host steps 0.1 seconds a frame, so a time in a clip maps straight to a frame number:
 * an event at 0.3 is logged at frame 3. Make builds the object with a Probe that logs calls
 * together with their frame, and Calls strips that log to the animation events.
 */
using System.Numerics;
using QuadShot.Gameplay.Gate;
using QuadShot.Platform.Animations;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Testing;
using QuadShot.Tests.Support;

namespace QuadShot.Tests.Engine;

public class AnimationTests
{
    private static (World World, HeadlessHost Host, GameObject Obj, Animation Anim, Probe Probe) Make()
    {
        var world = TestWorld.Create();
        var host = new HeadlessHost(world, 0.1f);
        var obj = world.Scene.CreateObject("hand");
        // The inactive child is what the first test's "0" curve switches on; the curve finds it by
        // index, not by its name "marker".
        world.Scene.CreateObject("marker", obj).SetActive(false);
        var probe = obj.AddComponent<Probe>();
        var anim = obj.AddComponent<Animation>();
        return (world, host, obj, anim, probe);
    }

    private static List<string> Calls(Probe p) => p.Log.FindAll(l => !l.StartsWith("update", StringComparison.Ordinal) && !l.StartsWith("start", StringComparison.Ordinal));

    [Fact]
    public void A_play_once_clip_fires_its_events_with_their_integers_samples_keys_and_stops_on_the_last_values()
    {
        var (_, host, obj, anim, probe) = Make();
        anim.AddClip(new AnimationClip("TxM2", 0.5f, WrapMode.Once)
            .Curve("", AnimatedProperty.LocalPosition, new Keyframe(0, Vector4.Zero), new Keyframe(0.4f, new Vector4(4, 0, 0, 0)))
            .Curve("0", AnimatedProperty.Active, new Keyframe(0, Vector4.Zero), new Keyframe(0.25f, Vector4.One))
            .Event(0f, "handGo", 1)
            .Event(0.3f, "handGo", 2)
            .Event(0.5f, "Button2", 3));
        Assert.True(anim.Play("TxM2"));
        host.Run(2);
        // At 0.2 seconds the position is halfway to the key at 0.4, so x is 4 * 0.2 / 0.4 = 2.
        Assert.Equal(new Vector3(2, 0, 0), obj.LocalPosition);
        Assert.False(obj.GetChild(0).ActiveSelf); // stepped, not blended
        host.Run(1);
        // The clip is now at 0.3 seconds, past the Active key at 0.25.
        Assert.True(obj.GetChild(0).ActiveSelf);
        Assert.Equal(new[] { "handGo(1)@1", "handGo(2)@3" }, Calls(probe));
        host.Run(2);
        // Frame 5 reaches the clip's length of 0.5; the event lying exactly on the end still
        // fires, and only once.
        Assert.False(anim.IsPlaying);
        Assert.Equal(new Vector3(4, 0, 0), obj.LocalPosition);
        host.Run(3);
        Assert.Equal(new[] { "handGo(1)@1", "handGo(2)@3", "Button2(3)@5" }, Calls(probe));
    }

    [Fact]
    public void A_looping_clip_fires_its_events_every_cycle_and_the_components_wrap_mode_applies_to_default_clips()
    {
        var (_, host, _, anim, probe) = Make();
        anim.AddClip(new AnimationClip("Button1", 0.4f).Event(0.2f, "pulse", 7));
        anim.WrapMode = WrapMode.Loop;
        anim.Play("Button1");
        host.Run(8);
        // With a length of 0.4 the event at 0.2 comes round at 0.2 and 0.6 seconds, hence frames 2
        // and 6.
        Assert.Equal(new[] { "pulse(7)@2", "pulse(7)@6" }, Calls(probe));
        // Changing the mode during play takes effect on the running clip: it gives one more pulse,
        // three in all, and then stops.
        anim.WrapMode = WrapMode.Once;
        host.Run(8);
        Assert.False(anim.IsPlaying);
        Assert.Equal(3, Calls(probe).Count);
    }

    [Fact]
    public void The_default_clip_plays_by_itself_and_an_unknown_clip_is_logged()
    {
        var (world, host, obj, anim, _) = Make();
        anim.AddClip(new AnimationClip("Ex0", 0.2f).Curve("", AnimatedProperty.LocalScale, new Keyframe(0, Vector4.One), new Keyframe(0.2f, new Vector4(3))));
        anim.PlayAutomatically = true;
        host.Run(1);
        Assert.True(anim.IsPlayingClip("Ex0"));
        host.Run(3);
        // Four frames outlast the 0.2 second clip, and the scale stays on the last key.
        Assert.Equal(new Vector3(3), obj.LocalScale);
        Assert.False(anim.Play("Nope"));
        Assert.True(((MemoryLog)world.Devices.Log).Contains("'Nope'"));
    }
}
