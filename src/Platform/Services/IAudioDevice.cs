using QuadShot.Platform.Audio;
using QuadShot.Platform.Hosting;

namespace QuadShot.Platform.Services;

/// <summary>Where audio sources play. Headless it only records; with no sound card the desktop plays nothing.</summary>
public interface IAudioDevice
{
    void Play(AudioClip clip, float volume, bool loop, AudioSource source);

    void Stop(AudioSource source);
}
