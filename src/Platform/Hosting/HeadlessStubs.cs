using QuadShot.Platform.Audio;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;

namespace QuadShot.Platform.Hosting;

/// <summary>Headless capture: there is no rendered frame, so the image is a plain dark one of the asked size.</summary>
public sealed class BlankCapture : IScreenCapture
{
    public RgbImage Capture(int width, int height) => new(width, height);
}

/// <summary>Headless audio: nothing plays; the sources keep their own state.</summary>
public sealed class SilentAudio : IAudioDevice
{
    public int Plays { get; private set; }

    public void Play(AudioClip clip, float volume, bool loop, AudioSource source) => Plays++;

    public void Stop(AudioSource source)
    {
    }
}
