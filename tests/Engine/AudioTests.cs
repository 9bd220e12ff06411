/*
 * Steps a world at 0.1 seconds a frame and counts plays on the silent audio device to see when a
 * play-on-start source begins and ends.
 */
using QuadShot.Platform.Audio;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Services;
using QuadShot.Tests.Support;

namespace QuadShot.Tests.Engine;

public class AudioTests
{
    [Fact]
    public void A_source_set_to_play_on_start_plays_once_when_its_object_is_first_active_and_stops_at_the_clips_end()
    {
        var world = TestWorld.Create();
        var host = new HeadlessHost(world, 0.1f);
        var audio = (SilentAudio)world.Devices.Audio;
        var obj = world.Scene.CreateObject("Aud");
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = new AudioClip("music", 0.25f);
        source.PlayOnStart = true;
        host.Run(2);
        Assert.Equal(0, audio.Plays);
        obj.SetActive(true);
        host.Run(1);
        Assert.True(source.IsPlaying);
        // Four active frames make 0.4 seconds, past the clip's 0.25.
        host.Run(3);
        Assert.False(source.IsPlaying);
        Assert.Equal(1, audio.Plays);

        // The copy starts its own play although the first source has already finished, so the
        // total becomes 2.
        var copy = world.Scene.Instantiate(obj, null);
        host.Run(1);
        Assert.Equal(2, audio.Plays);
        Assert.True(copy.GetComponent<AudioSource>()!.IsPlaying);
    }
}
