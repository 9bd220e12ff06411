/*
 * Tracks playback of one clip and passes play and stop requests to the world's audio device while
 * the object is in a scene. Play zeroes the elapsed time; ticks then add to it until a non-looping
 * clip reaches its length and IsPlaying drops. A looping clip is not timed.
 */
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;

namespace QuadShot.Platform.Audio;

/// <summary>Plays a clip through the world's audio device.</summary>
public sealed class AudioSource : Component, ITicking
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public bool Loop;
    /// <summary>Play the clip on the source's first tick in a scene.</summary>
    public bool PlayOnStart;

    private float _played;
    private bool _started;

    public bool IsPlaying { get; private set; }

    /// <summary>Bumped by every Play.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        IsPlaying = Clip != null;
        _played = 0f;
        PlayCount++;
        // World throws outside a scene, so there only the state above changes.
        if (Clip != null && GameObject?.Scene != null)
        {
            World.Devices.Audio.Play(Clip, Volume, Loop, this);
        }
    }

    public void Stop()
    {
        if (IsPlaying && GameObject?.Scene != null)
        {
            World.Devices.Audio.Stop(this);
        }

        IsPlaying = false;
    }

    /// <summary>
    /// The first tick is needed even when idle, because it handles PlayOnStart.
    /// </summary>
    bool ITicking.NeedsTick => !_started || (IsPlaying && !Loop);

    void ITicking.Tick(float deltaTime)
    {
        if (!_started)
        {
            _started = true;
            if (PlayOnStart && !IsPlaying)
            {
                Play();
                // Returning here keeps this tick's delta, which passed before the sound began, out
                // of _played.
                return;
            }
        }

        if (!IsPlaying || Loop || Clip == null)
        {
            return;
        }

        _played += deltaTime;
        // With length 0.5 and deltas of 0.2, the third counted tick (0.6) ends it.
        if (_played >= Clip.Length)
        {
            IsPlaying = false;
        }
    }

    internal override bool Renewable => true;

    internal override void RenewFrom(Component original)
    {
        base.RenewFrom(original);
        var o = (AudioSource)original;
        Clip = o.Clip;
        Volume = o.Volume;
        Loop = o.Loop;
        PlayOnStart = o.PlayOnStart;
        _played = o._played;
        _started = o._started;
        IsPlaying = o.IsPlaying;
        PlayCount = o.PlayCount;
    }

    protected internal override void OnCopied()
    {
        // The raw clone carries the original's _started; clearing it lets PlayOnStart work on the
        // copy.
        _started = false;
        IsPlaying = false;
        PlayCount = 0;
    }

    protected internal override void OnRemoved()
    {
        if (IsPlaying && GameObject?.Scene != null)
        {
            World.Devices.Audio.Stop(this);
        }

        IsPlaying = false;
    }
}
