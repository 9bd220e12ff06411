using System.Numerics;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;

namespace QuadShot.Desktop.Window;

/// <summary>Vibration as the desktop shows it: the letterboxed picture shakes briefly, fading out.</summary>
internal sealed class ScreenShake
{
    private const float MaxSeconds = 0.45f;
    private float _left;
    private float _length;
    private float _clock;

    /// <summary>Starts (or lengthens) a shake for a vibration of this many milliseconds.</summary>
    public void Start(long milliseconds)
    {
        float s = Math.Clamp(milliseconds / 1000f, 0.08f, MaxSeconds);
        if (s > _left)
        {
            _left = s;
            _length = s;
        }
    }

    /// <summary>Advances by real seconds and gives the picture's offset in window pixels.</summary>
    public Vector2 Offset(float seconds, float pixels)
    {
        _clock += seconds;
        if (_left <= 0f)
        {
            return Vector2.Zero;
        }

        _left = MathF.Max(0f, _left - seconds);
        float fade = _length > 0f ? _left / _length : 0f;
        float a = pixels * fade;
        return new Vector2(MathF.Sin(_clock * 93f) * a, MathF.Cos(_clock * 71f) * a);
    }
}
