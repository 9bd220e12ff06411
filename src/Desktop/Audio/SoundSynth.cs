using QuadShot.Gameplay.Content;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;

namespace QuadShot.Desktop.Audio;

/// <summary>
/// The game's sounds, synthesized as 16-bit mono PCM at start: a shot per slot (each its own pitch), the explosion,
/// the failure, the button and close clicks, and a 16-second music loop that ends where it begins.
/// </summary>
internal static class SoundSynth
{
    public const int Rate = 22050;

    /// <summary>Every sound by name. Pure managed code, so it runs on a worker thread while the window opens.</summary>
    public static Dictionary<string, short[]> All()
    {
        var sounds = new Dictionary<string, short[]>(StringComparer.Ordinal);
        float[] pitch = { 523.25f, 587.33f, 659.25f, 783.99f };
        for (int k = 0; k < 4; k++)
        {
            sounds[SoundNames.Shot[k]] = Shot(pitch[k]);
        }

        sounds[SoundNames.Explosion] = Explosion();
        sounds[SoundNames.Failure] = Failure();
        sounds[SoundNames.Win] = Win();
        sounds[SoundNames.Button] = Blip(1200f, 1500f, 0.05f);
        sounds[SoundNames.Close] = Blip(900f, 560f, 0.1f);
        sounds[SoundNames.Music] = Music();
        return sounds;
    }

    private static short[] Shot(float f)
    {
        var s = new float[(int)(Rate * 0.12f)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float freq = f * (1f + (1.2f * MathF.Exp(-t * 40f)));
            phase += freq / Rate;
            float x = MathF.Sin((float)(phase * Math.Tau)) + (0.3f * MathF.Sin((float)(phase * 3 * Math.Tau)));
            s[i] = x * MathF.Exp(-t * 28f) * Attack(t, 0.003f) * 0.5f;
        }

        return ToPcm(s);
    }

    private static short[] Explosion()
    {
        var s = new float[(int)(Rate * 0.6f)];
        var noise = new Random(7);
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float cutoff = 0.05f + (0.35f * MathF.Exp(-t * 6f));
            low += cutoff * (((float)noise.NextDouble() * 2f) - 1f - low);
            float thump = MathF.Sin(MathF.Tau * (55f + (60f * MathF.Exp(-t * 12f))) * t) * MathF.Exp(-t * 9f);
            s[i] = ((low * 2.2f) + (thump * 0.7f)) * MathF.Exp(-t * 5f) * Attack(t, 0.002f);
        }

        // The mix of noise and thump has no fixed peak: scale it to headroom rather than let the samples clip.
        return ToPcm(Normalize(s, 0.8f));
    }

    private static short[] Failure()
    {
        float[] notes = { 392f, 370f, 349.23f, 329.63f };
        float[] lengths = { 0.22f, 0.22f, 0.22f, 0.54f };
        var s = new float[(int)(Rate * 1.2f)];
        int at = 0;
        for (int n = 0; n < notes.Length; n++)
        {
            int len = (int)(Rate * lengths[n]);
            double phase = 0;
            for (int i = 0; i < len && at + i < s.Length; i++)
            {
                float t = (float)i / Rate;
                float wobble = n == notes.Length - 1 ? 1f + (0.02f * MathF.Sin(MathF.Tau * 6f * t)) : 1f;
                phase += notes[n] * wobble / Rate;
                float tri = (2f * MathF.Abs(2f * (float)(phase - Math.Floor(phase + 0.5)))) - 1f;
                float end = Math.Clamp((lengths[n] - t) / 0.03f, 0f, 1f);
                s[at + i] = tri * Attack(t, 0.01f) * end * 0.45f;
            }

            at += len;
        }

        return ToPcm(s);
    }

    /// <summary>A level won: a rising major arpeggio (C E G C) with a bright, ringing last note.</summary>
    private static short[] Win()
    {
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        float[] starts = { 0f, 0.1f, 0.2f, 0.3f };
        var s = new float[(int)(Rate * 1.1f)];
        for (int n = 0; n < notes.Length; n++)
        {
            int from = (int)(Rate * starts[n]);
            float decay = n == notes.Length - 1 ? 3.5f : 9f;
            for (int i = from; i < s.Length; i++)
            {
                float t = (float)(i - from) / Rate;
                float x = MathF.Sin(MathF.Tau * notes[n] * t) + (0.25f * MathF.Sin(MathF.Tau * 2f * notes[n] * t));
                s[i] += x * MathF.Exp(-t * decay) * Attack(t, 0.004f) * 0.22f;
            }
        }

        return ToPcm(Normalize(s, 0.7f));
    }

    /// <summary>Scales a sound so that its loudest sample stands at <paramref name="peak"/> of full scale.</summary>
    internal static float[] Normalize(float[] s, float peak)
    {
        float max = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            max = MathF.Max(max, MathF.Abs(s[i]));
        }

        if (max > 0f)
        {
            float g = peak / max;
            for (int i = 0; i < s.Length; i++)
            {
                s[i] *= g;
            }
        }

        return s;
    }

    private static short[] Blip(float from, float to, float length)
    {
        var s = new float[(int)(Rate * length)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            phase += (from + ((to - from) * (t / length))) / Rate;
            s[i] = MathF.Sin((float)(phase * Math.Tau)) * (1f - (t / length)) * Attack(t, 0.002f) * 0.4f;
        }

        return ToPcm(s);
    }

    /// <summary>120 beats a minute, Am F C G over eight bars: bass in eighths, an arpeggio in sixteenths, kick and hats.</summary>
    private static short[] Music()
    {
        const float beat = 0.5f;
        var s = new float[Rate * 16];
        float[][] chords =
        {
            new[] { 220f, 261.63f, 329.63f }, new[] { 174.61f, 220f, 261.63f },
            new[] { 130.81f, 164.81f, 196f }, new[] { 196f, 246.94f, 293.66f },
        };
        var noise = new Random(3);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            var chord = chords[(int)(t / (beat * 8f)) % 4];
            float inEighth = t % (beat * 0.5f);
            float inSixteenth = t % (beat * 0.25f);
            int sixteenth = (int)(t / (beat * 0.25f));
            float bassF = chord[0] * 0.5f;
            float bass = Square(bassF * t) * MathF.Exp(-inEighth * 6f) * 0.16f;
            float arpF = chord[sixteenth % 3] * 2f;
            float arp = Square(arpF * t) * 0.5f * MathF.Sin(MathF.Tau * arpF * t) * MathF.Exp(-inSixteenth * 18f) * 0.08f;
            float inBeat = t % beat;
            float kick = MathF.Sin(MathF.Tau * (50f + (90f * MathF.Exp(-inBeat * 30f))) * inBeat) * MathF.Exp(-inBeat * 14f) * 0.35f;
            float offBeat = (t + (beat * 0.5f)) % beat;
            float hat = (((float)noise.NextDouble() * 2f) - 1f) * MathF.Exp(-offBeat * 60f) * 0.05f;
            s[i] = bass + arp + kick + hat;
        }

        // The loop starts and ends at a kick, so joining it back is silent.
        return ToPcm(s);
    }

    private static float Square(float cycles) => cycles - MathF.Floor(cycles) < 0.5f ? 1f : -1f;

    private static float Attack(float t, float length) => t >= length ? 1f : t / length;

    private static short[] ToPcm(float[] s)
    {
        var pcm = new short[s.Length];
        for (int i = 0; i < s.Length; i++)
        {
            pcm[i] = (short)Math.Clamp((int)(s[i] * 32767f), short.MinValue, short.MaxValue);
        }

        return pcm;
    }
}
