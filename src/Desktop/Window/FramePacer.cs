using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;

namespace QuadShot.Desktop.Window;

/// <summary>
/// How far the game steps each display frame, and when it pauses. A counted run (--frames) is a recording: fixed
/// steps and no pause, so its last frame is the same on any machine. Otherwise the step is the real frame time,
/// held to <see cref="MaxStep"/> so that a stall or a return from a pause never jumps the game; and the game pauses
/// while a window that has had the focus has lost it (a window that never got it, as under Xvfb, keeps running).
/// </summary>
internal sealed class FramePacer
{
    public const float MaxStep = 1f / 15f;

    private readonly bool _counted;
    private readonly float _fixedStep;
    private bool _hadFocus;
    private bool _stepped;

    public FramePacer(bool counted, float fixedStep)
    {
        _counted = counted;
        _fixedStep = fixedStep > 0f && float.IsFinite(fixedStep) ? fixedStep : 1f / 60f;
    }

    public bool Paused { get; private set; }

    /// <summary>Takes this frame's focus; true when the pause began or ended.</summary>
    public bool UpdateFocus(bool focused)
    {
        _hadFocus |= focused;
        bool pause = !_counted && _hadFocus && !focused;
        if (pause == Paused)
        {
            return false;
        }

        Paused = pause;
        return true;
    }

    /// <summary>The game step for a frame that took this many real seconds.</summary>
    public float Step(float realSeconds)
    {
        bool first = !_stepped;
        _stepped = true;
        if (_counted || first)
        {
            return _fixedStep;
        }

        return float.IsFinite(realSeconds) ? Math.Clamp(realSeconds, 0f, MaxStep) : 0f;
    }
}
