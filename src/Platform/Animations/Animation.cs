/*
 * Moves one current clip forward per tick, writes its curve values to objects found by child index
 * below its own object, and hands the clip's events to the Behaviours beside it. Both Play
 * overloads end in Start, which resets the playback state and samples at time 0; Tick then
 * advances the time, samples and fires events, in an order that differs when a loop wraps. Event
 * handlers may call Play in the middle of a tick, so Tick and FireEvents compare the play serial
 * before they touch the state again.
 */
using System.Numerics;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;
using QuadShot.Platform.Services;
using QuadShot.Platform.UI;

namespace QuadShot.Platform.Animations;

/// <summary>Plays named clips on its object: one clip at a time, by name or the default clip.</summary>
public sealed class Animation : Component, ITicking
{
    private Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private AnimationClip? _current;
    private float _time;
    /// <summary>
    /// Events up to this time have fired in the current pass; -1 lets an event at time 0 pass the
    /// strict comparison in FireEvents.
    /// </summary>
    private float _firedTo = -1f;
    /// <summary>
    /// Raised on each start, so a restart of the same clip is noticed too, which comparing clips
    /// would miss.
    /// </summary>
    private int _playSerial;
    private bool _playing;
    private bool _autoPlayed;

    /// <summary>The default clip, played by <see cref="Play()"/>.</summary>
    public AnimationClip? Clip;

    /// <summary>Play the default clip when the object first ticks.</summary>
    public bool PlayAutomatically;

    /// <summary>Wrap mode of clips whose own mode is Default.</summary>
    public WrapMode WrapMode = WrapMode.Once;

    public bool IsPlaying => _playing;

    public string? CurrentClipName => _playing ? _current?.Name : null;

    public float CurrentTime => _time;

    public int ClipCount => _clips.Count;

    public bool HasClip(string name) => _clips.ContainsKey(name);

    public AnimationClip AddClip(AnimationClip clip)
    {
        // A clip of the same name replaces the entry here, while Clip keeps the one it already
        // refers to.
        _clips[clip.Name] = clip;
        Clip ??= clip;
        return clip;
    }

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play() => Clip != null && Start(Clip);

    /// <summary>Plays a clip by name from its start; an unknown name is logged and changes nothing.</summary>
    public bool Play(string name)
    {
        if (!_clips.TryGetValue(name, out var clip))
        {
            if (GameObject?.Scene != null)
            {
                World.Devices.Log.Error($"animation on '{GameObject.Name}' has no clip '{name}'");
            }

            return false;
        }

        return Start(clip);
    }

    public bool IsPlayingClip(string name) => _playing && _current?.Name == name;

    /// <summary>
    /// The objects keep their last sampled values, and the time stays where it was.
    /// </summary>
    public void Stop() => _playing = false;

    private bool Start(AnimationClip clip)
    {
        _current = clip;
        _time = 0f;
        _firedTo = -1f;
        _playSerial++;
        _playing = true;
        // An explicit Play before the first tick thus cancels the automatic one.
        _autoPlayed = true;
        Sample();
        return true;
    }

    // Events fire on the tick that reaches their time, so an event at time 0 fires on the first tick after Play.
    bool ITicking.NeedsTick => _playing || (PlayAutomatically && !_autoPlayed);

    void ITicking.Tick(float deltaTime)
    {
        if (!_autoPlayed && PlayAutomatically)
        {
            // Set before Play, because without a default clip Play starts nothing and NeedsTick
            // would stay true.
            _autoPlayed = true;
            Play();
            FireEvents(0f);
            return;
        }

        if (!_playing || _current == null)
        {
            return;
        }

        var clip = _current;
        int serial = _playSerial;
        var wrap = clip.WrapMode == WrapMode.Default ? WrapMode : clip.WrapMode;
        _time += deltaTime;
        // A loop of zero length cannot wrap, so it falls through to the end branch and stops
        // there.
        if (wrap == WrapMode.Loop && clip.Length > 0f && _time >= clip.Length)
        {
            // The old pass's remaining events go first. With length 0.8, time 0.7 and a step of
            // 0.3, events up to 0.8 fire, the time wraps to 0.2, and events from 0 to 0.2 follow.
            if (!FireEvents(clip.Length) || serial != _playSerial)
            {
                return;
            }

            _time = MathUtil.Repeat(_time, clip.Length);
            _firedTo = -1f;
            Sample();
            FireEvents(_time);
            return;
        }

        if (_time >= clip.Length)
        {
            _time = clip.Length;
            Sample();
            // Playing ends only after the events, and not if a handler started a clip.
            // ClampForever keeps sampling the end, but its events do not repeat because _firedTo
            // has reached the length.
            if (FireEvents(_time) && serial == _playSerial && wrap != WrapMode.ClampForever)
            {
                _playing = false;
            }

            return;
        }

        Sample();
        FireEvents(_time);
    }

    // Fires the current clip's events after the last fired time up to 'to'; false when a handler replaced the
    // clip, restarted it or removed the component.
    private bool FireEvents(float to)
    {
        var clip = _current;
        if (clip == null)
        {
            return false;
        }

        int serial = _playSerial;
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time > _firedTo && e.Time <= to)
            {
                Dispatch(e);
                if (serial != _playSerial || !Exists)
                {
                    // _firedTo is left alone here: a restart has set it to -1, and raising it
                    // would swallow the new pass's early events.
                    return false;
                }
            }
        }

        _firedTo = MathF.Max(_firedTo, to);
        return true;
    }

    private void Dispatch(AnimationEvent e)
    {
        // One event reaches the remaining Behaviours even if an earlier one restarts the clip; the
        // serial is checked only between events.
        var list = GameObject.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour b && b.State != LifecycleState.Removed)
            {
                b.EnsureStarted();
                b.RunAnimationEvent(e.Function, e.Argument);
            }
        }
    }

    private void Sample()
    {
        var clip = _current;
        if (clip == null)
        {
            return;
        }

        for (int i = 0; i < clip.Curves.Count; i++)
        {
            var c = clip.Curves[i];
            var target = Resolve(c.Path);
            if (target == null)
            {
                continue;
            }

            Apply(target, c.Property, c.Sample(_time));
        }
    }

    /// <summary>
    /// An empty path is the object itself; 1 then 0 is the first child of its second child.
    /// Reordering children therefore redirects curves, and a missing child makes Sample skip the
    /// curve.
    /// </summary>
    private GameObject? Resolve(int[] path)
    {
        GameObject o = GameObject;
        for (int i = 0; i < path.Length; i++)
        {
            if (path[i] >= o.ChildCount)
            {
                return null;
            }

            o = o.GetChild(path[i]);
        }

        return o;
    }

    private static void Apply(GameObject o, AnimatedProperty p, Vector4 v)
    {
        switch (p)
        {
            case AnimatedProperty.LocalPosition:
                o.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case AnimatedProperty.LocalScale:
                o.LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case AnimatedProperty.Active:
                o.SetActive(v.X > 0.5f);
                break;
            case AnimatedProperty.Color:
                var col = new Color(v.X, v.Y, v.Z, v.W);
                var sr = o.GetComponent<SpriteRenderer>();
                if (sr != null)
                {
                    sr.Color = col;
                }

                var img = o.GetComponent<Image>();
                if (img != null)
                {
                    img.Color = col;
                }

                var txt = o.GetComponent<Text>();
                if (txt != null)
                {
                    txt.Color = col;
                }

                break;
        }
    }

    /// <summary>
    /// Gives the copy its own table, so a later AddClip on one does not show in the other; the clip
    /// objects stay shared.
    /// </summary>
    protected internal override void OnCopied() => _clips = new Dictionary<string, AnimationClip>(_clips, StringComparer.Ordinal);
}
