namespace QuadShot.Desktop.Audio;

/// <summary>
/// The stage after the mixer: a peak limiter on the mixed frames, so that shots, explosions and the music summed
/// never reach full scale (a clipped sample is a crackle). Below <see cref="Ceiling"/> nothing changes; a louder
/// sample pulls the gain down at once, and the gain comes back over about a tenth of a second. The mixer's master
/// volume ("Mix") is applied after it by the device, so that volume mapping stays as it is.
/// </summary>
internal sealed class MixLimiter
{
    /// <summary>The loudest a sample may come out, as a fraction of full scale.</summary>
    public const float Ceiling = 0.89f;

    private readonly float _release;
    private float _gain = 1f;

    public MixLimiter(int sampleRate) => _release = 1f - MathF.Exp(-1f / (0.1f * sampleRate));

    /// <summary>Limits interleaved frames in place, one gain for all channels of a frame.</summary>
    public void Process(Span<float> samples, int channels)
    {
        for (int f = 0; f + channels <= samples.Length; f += channels)
        {
            float peak = 0f;
            for (int c = 0; c < channels; c++)
            {
                float a = MathF.Abs(samples[f + c]);
                peak = float.IsFinite(a) ? MathF.Max(peak, a) : 1e9f;
            }

            float want = peak > Ceiling ? Ceiling / peak : 1f;
            _gain = want < _gain ? want : _gain + ((want - _gain) * _release);
            for (int c = 0; c < channels; c++)
            {
                float x = samples[f + c];
                samples[f + c] = float.IsFinite(x) ? x * _gain : 0f;
            }
        }
    }
}
