using QuadShot.Desktop;
using QuadShot.Desktop.Audio;
using QuadShot.Desktop.Cli;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Run;
using QuadShot.Platform.Audio;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Services;
using QuadShot.Tests.DeviceServices;
using QuadShot.Tests.Levels;

namespace QuadShot.Tests.Desktop;

/// <summary>
/// No sample of the game's sound reaches full scale: every sound a bot-played H10 starts, mixed as the device mixes
/// them (the synthesized sounds, four voices a sound, each play restarting the next voice, at its source's volume),
/// comes out of the stage after the mixer below its ceiling.
/// </summary>
[Collection("Game")]
public class AudioHeadroomTests
{
    [Fact]
    public void The_mixed_sound_of_a_bot_played_H10_never_reaches_full_scale_after_the_limiter()
    {
        var plays = PlayH10();
        Assert.Contains(plays, p => p.Clip == Gameplay.Content.SoundNames.Explosion);

        var mixed = Mix(plays, SoundSynth.All(), SoundSynth.Rate);
        float raw = mixed.Max(MathF.Abs);

        new MixLimiter(SoundSynth.Rate).Process(mixed, 1);
        float limited = mixed.Max(MathF.Abs);
        Assert.True(limited <= MixLimiter.Ceiling + 1e-6f, $"the limited mix peaks at {limited}");

        // The mix itself does pass full scale, so the stage is what keeps the headroom; and quiet passages pass through.
        Assert.True(raw > 1f, $"the raw mix peaks at {raw} only");
        var quiet = new float[] { 0.1f, -0.3f, 0.5f };
        new MixLimiter(SoundSynth.Rate).Process(quiet, 1);
        Assert.Equal(new[] { 0.1f, -0.3f, 0.5f }, quiet);
    }

    private sealed record Played(double At, string Clip, float Volume, bool Loop, AudioSource Source);

    /// <summary>The bot plays H10 to its end; every play and stop is kept with its real time.</summary>
    private static List<Played> PlayH10()
    {
        using var dir = new TempFolder();
        var audio = new RecordingAudio();
        Game.ResetForTests();
        var options = new GameOptions { Headless = true, DataDir = dir.File("data"), Scene = "H10", Autoplay = true, LevelsDir = LevelFiles.ShippedDirectory };
        var world = Boot.CreateWorld(options, new DesktopDeviceParts { Url = SafeUrlOpener.Headless, Audio = audio });
        try
        {
            var host = new HeadlessHost(world) { Input = RunInput.For(world, null, options) };
            var feed = AttemptFeed.Of(world);
            for (int frame = 0; frame < 60 * 60 * 3 && feed.Count == 0; frame++)
            {
                audio.Now = frame * host.Step;
                host.Frame();
            }

            Assert.True(feed.Last is { Won: true }, "the bot did not win H10");
        }
        finally
        {
            Boot.Shutdown(world);
        }

        return audio.Plays;
    }

    /// <summary>Sums the voices as the device does: a sound has four voices, and each play takes the next one from its start.</summary>
    private static float[] Mix(List<Played> plays, Dictionary<string, short[]> pcm, int rate)
    {
        double end = plays.Max(p => p.At) + 2.0;
        var mix = new float[(int)(end * rate)];
        var voiceEnds = new Dictionary<string, int[]>();
        var next = new Dictionary<string, int>();
        var starts = new List<(int From, int Until, short[] Samples, float Volume, bool Loop)>();
        foreach (var p in plays.Where(p => p.Clip != Gameplay.Content.SoundNames.Music && pcm.ContainsKey(p.Clip)))
        {
            int from = (int)(p.At * rate);
            int v = next.GetValueOrDefault(p.Clip);
            next[p.Clip] = (v + 1) % 4;
            starts.Add((from, mix.Length, pcm[p.Clip], Math.Clamp(p.Volume, 0f, 1f), p.Loop));

            // A voice taken again cuts its earlier sound short.
            var ends = voiceEnds.TryGetValue(p.Clip, out var e) ? e : voiceEnds[p.Clip] = new[] { -1, -1, -1, -1 };
            if (ends[v] >= 0)
            {
                var old = starts[ends[v]];
                starts[ends[v]] = old with { Until = from };
            }

            ends[v] = starts.Count - 1;
        }

        foreach (var (from, until, samples, volume, loop) in starts)
        {
            for (int i = from; i < until && i < mix.Length; i++)
            {
                int at = i - from;
                if (at >= samples.Length && !loop)
                {
                    break;
                }

                mix[i] += samples[at % samples.Length] / 32768f * volume;
            }
        }

        // The music plays under it all from the start, at its source's volume.
        var music = plays.FirstOrDefault(p => p.Clip == Gameplay.Content.SoundNames.Music);
        if (music != null)
        {
            var m = pcm[Gameplay.Content.SoundNames.Music];
            for (int i = (int)(music.At * rate); i < mix.Length; i++)
            {
                mix[i] += m[i % m.Length] / 32768f * Math.Clamp(music.Volume, 0f, 1f);
            }
        }

        return mix;
    }

    private sealed class RecordingAudio : IAudioDevice
    {
        public double Now { get; set; }

        public List<Played> Plays { get; } = new();

        public void Play(AudioClip clip, float volume, bool loop, AudioSource source) => Plays.Add(new Played(Now, clip.Name, volume, loop, source));

        public void Stop(AudioSource source)
        {
        }
    }
}
