using QuadShot.Platform.Physics;

namespace QuadShot.Platform.Audio;

/// <summary>The game's mixer: named float parameters in decibels (0 dB full, -80 dB silent).</summary>
public sealed class AudioMixer
{
    private readonly Dictionary<string, float> _params = new(StringComparer.Ordinal) { ["Mix"] = 0f };

    public event Action<string, float>? Changed;

    public bool SetFloat(string name, float value)
    {
        if (!_params.ContainsKey(name) || float.IsNaN(value))
        {
            return false;
        }

        _params[name] = value;
        Changed?.Invoke(name, value);
        return true;
    }

    public bool GetFloat(string name, out float value) => _params.TryGetValue(name, out value);

    /// <summary>Linear gain 0..1 for a decibel value; -80 dB and below is silence.</summary>
    public static float DecibelsToGain(float db) => db <= -80f ? 0f : MathF.Min(1f, MathF.Pow(10f, db / 20f));
}
