/*
 * Maps clip names to loaded Raylib sounds and plays them for the game's audio sources. Start opens
 * the device, loads one music stream and a bank of voices for each other sound, then replays the
 * loops that Play queued before loading. After that Play picks a voice, Stop releases those of a
 * source, and Update must run each frame to keep the music fed and the loops going. Master volume
 * arrives through mixer events, and a limiter works on the mixed output on the audio thread.
 */
using System.Runtime.InteropServices;
using QuadShot.Desktop.Rendering;
using QuadShot.Platform.Audio;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;
using Raylib_cs;

namespace QuadShot.Desktop.Audio;

/// <summary>
/// Plays the game's audio sources through Raylib. Sounds are loaded once the first frame is on screen; until then
/// one-shots are skipped and looping sources wait. With no sound device it logs one line and stays silent. The
/// mixer's "Mix" parameter (decibels) is the master volume.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioDevice, IDisposable
{
    private const string MixParameter = "Mix";
    private const int VoicesPerSound = 4;
    /// <summary>
    /// Index of a clip's first voice in _voices, or -1 for the music, which has no voices.
    /// </summary>
    private readonly Dictionary<string, int> _firstVoice = new(StringComparer.Ordinal);
    /// <summary>
    /// Consecutive banks of VoicesPerSound entries, the first of each owning the samples and the
    /// rest being aliases of it.
    /// </summary>
    private readonly List<Voice> _voices = new();
    private readonly List<(AudioSource Source, AudioClip Clip, float Volume)> _waiting = new();
    private readonly HashSet<string> _unknown = new(StringComparer.Ordinal);
    /// <summary>
    /// For each bank, the offset (0 to 3) of the voice to use next.
    /// </summary>
    private readonly List<int> _nextVoice = new();
    private Music _music;
    /// <summary>
    /// Unmanaged copy of the music file. The stream reads from it while playing, so it must stay in
    /// place until the stream is unloaded.
    /// </summary>
    private void* _musicData;
    private bool _hasMusic;
    private AudioSource? _musicOwner;
    private bool _ready;
    private bool _silent;
    private bool _paused;
    private AudioMixer? _mixer;

    /// <summary>Where the device reports; the world's log once it exists.</summary>
    public ILog Log { get; set; } = NullLog.Instance;

    /// <summary>The world's mixer drives the master volume from now on.</summary>
    public void Bind(AudioMixer mixer)
    {
        // Reading the current value as well as subscribing picks up a volume set before this call.
        _mixer = mixer;
        mixer.Changed += OnMixer;
        ApplyMix();
    }

    /// <summary>Opens the device and loads the synthesized sounds; false (one log line) when there is no device.</summary>
    public bool Start(IReadOnlyDictionary<string, short[]> pcm, int sampleRate, string musicName)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("audio: no sound device could be opened; the game plays silently");
            _silent = true;
            _waiting.Clear();
            return false;
        }

        AttachLimiter();
        foreach (var (name, samples) in pcm)
        {
            var wav = WavFile.Encode(samples, sampleRate);
            if (name == musicName)
            {
                _musicData = NativeMemory.Alloc((nuint)wav.Length);
                wav.CopyTo(new Span<byte>(_musicData, wav.Length));
                // Native code reads the type up to a zero byte, hence the explicit terminator.
                fixed (byte* type = ".wav\0"u8)
                {
                    _music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)_musicData, wav.Length);
                }

                _hasMusic = Raylib.IsMusicValid(_music);
                // Registered even when the stream is not valid, so that Play stays quiet instead
                // of reporting an unknown clip.
                _firstVoice[name] = -1;
                continue;
            }

            var wave = Raylib.LoadWaveFromMemory(".wav", wav);
            var sound = Raylib.LoadSoundFromWave(wave);
            // The sound has its own copy of the samples, so the wave can go at once.
            Raylib.UnloadWave(wave);
            _firstVoice[name] = _voices.Count;
            _nextVoice.Add(0);
            _voices.Add(new Voice(sound, true));
            for (int i = 1; i < VoicesPerSound; i++)
            {
                // An alias shares the samples but has its own playback state, so the same sound
                // can overlap itself.
                _voices.Add(new Voice(Raylib.LoadSoundAlias(sound), false));
            }
        }

        // Must be set before the replay below: otherwise Play would add to _waiting while it is
        // being enumerated, which throws.
        _ready = true;
        ApplyMix();
        foreach (var (source, clip, volume) in _waiting)
        {
            // The source may have been destroyed or stopped while it waited.
            if (source.Exists && source.IsPlaying)
            {
                Play(clip, volume, true, source);
            }
        }

        _waiting.Clear();
        return true;
    }

    public void Play(AudioClip clip, float volume, bool loop, AudioSource source)
    {
        if (_silent)
        {
            return;
        }

        if (!_ready)
        {
            // Only loops are worth keeping, since a one-shot played after loading would come too
            // late.
            if (loop)
            {
                _waiting.Add((source, clip, volume));
            }

            return;
        }

        if (!_firstVoice.TryGetValue(clip.Name, out int first))
        {
            // Add is true only for a name not seen before, so each missing clip is logged once.
            if (_unknown.Add(clip.Name))
            {
                Log.Error($"audio: no sound is made for clip '{clip.Name}'; it plays silently");
            }

            return;
        }

        if (first < 0)
        {
            if (_hasMusic)
            {
                _music.Looping = loop;
                Raylib.SetMusicVolume(_music, Math.Clamp(volume, 0f, 1f));
                Raylib.PlayMusicStream(_music);
                _musicOwner = source;
            }

            return;
        }

        // Music adds no voices, so first is a multiple of VoicesPerSound and the division gives
        // the bank. With first 8 and offset 3, bank 2 plays voice 11 and its offset wraps to 0; a
        // fifth play therefore takes over the oldest voice, even if it still sounds.
        int bank = first / VoicesPerSound;
        int v = first + _nextVoice[bank];
        _nextVoice[bank] = (_nextVoice[bank] + 1) % VoicesPerSound;
        var voice = _voices[v];
        Raylib.SetSoundVolume(voice.Sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(voice.Sound);
        // Voice is a value, so the changed copy has to be written back to the list.
        _voices[v] = voice with { Owner = source, Loop = loop };
    }

    public void Stop(AudioSource source)
    {
        // Comes before the _ready check so that a loop stopped during loading does not start
        // later. Running backwards keeps the remaining indexes right after a removal.
        for (int i = _waiting.Count - 1; i >= 0; i--)
        {
            if (_waiting[i].Source == source)
            {
                _waiting.RemoveAt(i);
            }
        }

        if (!_ready)
        {
            return;
        }

        if (_musicOwner == source && _hasMusic)
        {
            Raylib.StopMusicStream(_music);
            _musicOwner = null;
        }

        // One source may hold several voices, so the search does not end at the first match.
        for (int i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].Owner == source)
            {
                Raylib.StopSound(_voices[i].Sound);
                // Clearing Loop and Owner keeps Update from starting the stopped sound again.
                _voices[i] = _voices[i] with { Owner = null, Loop = false };
            }
        }
    }

    /// <summary>Once a frame: feeds the music stream and restarts looping sounds.</summary>
    public void Update()
    {
        if (!_ready || _paused)
        {
            return;
        }

        if (_hasMusic && _musicOwner != null)
        {
            Raylib.UpdateMusicStream(_music);
        }

        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            // Raylib sounds do not loop by themselves, so one that has ended is started again
            // here, at the next frame.
            if (v.Loop && v.Owner != null && !Raylib.IsSoundPlaying(v.Sound))
            {
                Raylib.PlaySound(v.Sound);
            }
        }
    }

    /// <summary>The window lost or regained focus: the music holds while the game is paused.</summary>
    public void SetPaused(bool paused)
    {
        // Repeated calls with the same state do nothing, so the stream is paused and resumed just
        // once per change.
        if (!_ready || paused == _paused)
        {
            return;
        }

        _paused = paused;
        if (_hasMusic && _musicOwner != null)
        {
            if (paused)
            {
                Raylib.PauseMusicStream(_music);
            }
            else
            {
                Raylib.ResumeMusicStream(_music);
            }
        }
    }

    public void Dispose()
    {
        if (_ready)
        {
            // Backwards, so that the aliases of a bank are unloaded before the base sound whose
            // samples they share.
            for (int i = _voices.Count - 1; i >= 0; i--)
            {
                if (_voices[i].Base)
                {
                    Raylib.UnloadSound(_voices[i].Sound);
                }
                else
                {
                    Raylib.UnloadSoundAlias(_voices[i].Sound);
                }
            }

            if (_hasMusic)
            {
                Raylib.UnloadMusicStream(_music);
            }

            Raylib.CloseAudioDevice();
            _ready = false;
        }

        // Freed only after the stream that reads it is gone. Clearing the pointer, like _ready
        // above, lets a second call do nothing.
        if (_musicData != null)
        {
            NativeMemory.Free(_musicData);
            _musicData = null;
        }
    }

    // The device mixes 32-bit float stereo at its own rate (Raylib's default); the limiter keeps to it.
    private const int DeviceChannels = 2;

    /// <summary>
    /// Static because the native callback is a static function with no instance to reach.
    /// </summary>
    private static MixLimiter? _limiter;

    private static void AttachLimiter()
    {
        // Created before the callback is attached, so the first block already finds it. The rate
        // sets only how fast the gain recovers: 0.1 seconds is 4800 frames here.
        _limiter = new MixLimiter(48000);
        Raylib.AttachAudioMixedProcessor(&LimitMixed);
    }

    /// <summary>Runs on the audio thread with each block of mixed frames.</summary>
    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void LimitMixed(void* buffer, uint frames) =>
        _limiter?.Process(new Span<float>(buffer, (int)frames * DeviceChannels), DeviceChannels);

    /// <summary>
    /// Called by both Bind and Start, so the volume takes effect whichever of them comes last.
    /// </summary>
    private void ApplyMix()
    {
        if (_mixer != null && _mixer.GetFloat(MixParameter, out float db))
        {
            OnMixer(MixParameter, db);
        }
    }

    private void OnMixer(string name, float db)
    {
        // A change that arrives before the device is open is dropped here; Start reads the value
        // again.
        if (name == MixParameter && Raylib.IsAudioDeviceReady())
        {
            Raylib.SetMasterVolume(AudioMixer.DecibelsToGain(db));
        }
    }

    /// <summary>
    /// Base marks the sound that owns the samples, which decides how Dispose unloads it. Owner
    /// stays set after a one-shot ends, until the voice is reused or stopped.
    /// </summary>
    private readonly record struct Voice(Sound Sound, bool Base, AudioSource? Owner = null, bool Loop = false);
}
