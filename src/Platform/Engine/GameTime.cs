using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;

namespace QuadShot.Platform.Engine;

/// <summary>Game time as behaviours see it.</summary>
public interface ITime
{
    /// <summary>Scaled seconds since the world started.</summary>
    float GameTime { get; }

    /// <summary>Scaled length of the current frame.</summary>
    float DeltaTime { get; }

    /// <summary>Unscaled length of the current frame, as the host measured it.</summary>
    float UnscaledDeltaTime { get; }

    /// <summary>0 freezes game time; end-of-frame waits still end.</summary>
    float TimeScale { get; set; }

    long FrameCount { get; }
}

/// <summary>The world's clock, advanced once per frame by the host's step. Real time is the host's business.</summary>
public sealed class GameClock : ITime
{
    private float _timeScale = 1f;

    // Summed in double so long sessions do not lose small steps to float rounding.
    private double _gameTime;

    internal Action<float>? TimeScaleChanged { get; set; }

    public float GameTime => (float)_gameTime;

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), $"time scale must be a finite number of 0 or more, not {value}");
            }

            if (_timeScale != value)
            {
                _timeScale = value;
                TimeScaleChanged?.Invoke(value);
            }
        }
    }

    /// <summary>Game seconds as the clock sums them, for a recording that must start from exactly this moment.</summary>
    internal double ExactGameTime => _gameTime;

    /// <summary>Puts the clock where a recorded attempt started, so its float arithmetic is the same again.</summary>
    internal void Restore(double gameTime, long frameCount, float timeScale)
    {
        // Set quietly: the recording's scale was traced when the attempt set it.
        _gameTime = gameTime;
        FrameCount = frameCount;
        _timeScale = float.IsFinite(timeScale) && timeScale >= 0f ? timeScale : 1f;
    }

    internal void Advance(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f)
        {
            realDelta = 0f;
        }

        FrameCount++;
        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * _timeScale;
        _gameTime += DeltaTime;
    }
}
