using QuadShot.Gameplay.Levels;
using QuadShot.Gameplay.Run;
using QuadShot.Gameplay.Services.Clients;
using QuadShot.Gameplay.Content;
using QuadShot.Platform.Audio;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Services;

namespace QuadShot.Gameplay.Editor;

/// <summary>
/// A level played on its own: a world of its own whose build is that one level scene, on devices that write nothing
/// (a store in memory, no data folder, analytics and adverts that keep nothing), as a replay runs. The game's static
/// state is saved when it starts and handed back, field for field, by <see cref="Dispose"/>. Each attempt starts
/// with <c>Game.RET</c> at 0, so the slot sets come in the order the file lists them. A won attempt is played again
/// from the start (the level has no next one); the host may end the play there instead.
/// </summary>
public sealed class PlayWorld : IDisposable
{
    /// <summary>Seconds of real play after a win before the level starts again: the win banner shows meanwhile.</summary>
    public const float WinPause = 2f;

    private readonly GameFields _saved;
    private readonly string _scene;
    private Scene? _attempt;
    private Corona? _corona;
    private float _sinceWin;
    private bool _disposed;

    private PlayWorld(World world, string scene, GameFields saved)
    {
        World = world;
        _scene = scene;
        _saved = saved;
    }

    public World World { get; }

    /// <summary>Attempts begun, the first included.</summary>
    public int Attempts { get; private set; }

    public int Wins { get; private set; }

    public int Failures { get; private set; }

    /// <summary>True from a won attempt's end until the level starts again.</summary>
    public bool JustWon => _corona is { Ended: true, Go2: true };

    /// <summary>The level's scene in a world of its own; null with the reasons when the level does not pass the format.</summary>
    /// <param name="adapt">The host's changes to the devices: its audio, its settings (key labels); never a store or a folder.</param>
    public static PlayWorld? Start(LevelDocument level, string file, int width, int height, Func<Devices, Devices>? adapt, out IReadOnlyList<string> problems)
    {
        var parsed = LevelParser.Parse(file, LevelWriter.Write(level));
        problems = parsed.Problems;
        if (parsed.Level is not LevelData data)
        {
            return null;
        }

        string scene = file.EndsWith(".json", StringComparison.Ordinal) ? file[..^5] : file;
        if (scene.Length == 0)
        {
            scene = "Test";
        }

        var log = new PlaytestLog();
        var clients = ServiceClients.CreateHeadless(log);
        var devices = Devices.InMemory(log, clients.Adverts, clients.Analytics, clients.Review);
        if (adapt != null)
        {
            var wanted = adapt(devices);
            devices = devices with { Audio = wanted.Audio, Settings = wanted.Settings, KeyLabels = wanted.KeyLabels };
        }

        var saved = GameFields.Save();
        try
        {
            var world = WorldBuilder.New()
                .WithDevices(devices, clients)
                .WithScreen(width, height)
                .WithTemplates()
                .WithScenes(new SceneDefinition(scene, s => LevelSceneBuilder.Build(s, data)))
                .Build();
            var play = new PlayWorld(world, scene, saved);

            // An attempt of its own: a clean scoreboard and advert pacing; the player's switches and level numbers stay.
            Game.StartGame = false;
            Game.Board = new int[20, 4];
            Game.loard = 0;
            Game.SCORE = 0;
            Game.RETURN = 1;
            Game.ReturnAd = 0;
            Game.UpAd = 0;
            Game.interstitial = null;
            Game.RET = 0;

            // Opened over the menu before it read the store, the level numbers may still be 0: the HUD shows level 1.
            var numbers = (int[])Game.level.Clone();
            for (int i = 0; i < numbers.Length; i++)
            {
                numbers[i] = Math.Max(1, numbers[i]);
            }

            Game.level = numbers;

            // A file named as a level scene (E3.json) plays as that level: the HUD names it and its difficulty.
            if (LevelCatalog.TrySceneName(scene + ".json", out _))
            {
                Game.emh = Array.IndexOf(LevelLimits.Letters, scene[..1]);
                Game.level[Game.emh] = int.Parse(scene.AsSpan(1), System.Globalization.CultureInfo.InvariantCulture);
            }
            world.Scenes.LoadImmediately(scene);
            play.Track();
            return play;
        }
        catch
        {
            saved.Restore();
            throw;
        }
    }

    /// <summary>
    /// Before each frame of the play: a new attempt's layout is about to read <c>Game.RET</c>, so it is set to 0; a
    /// won attempt is started again after <see cref="WinPause"/>.
    /// </summary>
    public void BeforeFrame(float realStep)
    {
        if (JustWon)
        {
            _sinceWin += realStep;
            if (_sinceWin >= WinPause)
            {
                Game.RET = 0;
                World.Scenes.LoadImmediately(_scene);
            }
        }

        Track();
    }

    private void Track()
    {
        if (ReferenceEquals(World.Scene, _attempt))
        {
            return;
        }

        if (_corona is { Ended: true } ended)
        {
            if (ended.Go2)
            {
                Wins++;
            }
            else
            {
                Failures++;
            }
        }

        _attempt = World.Scene;
        _sinceWin = 0f;
        Attempts++;
        Game.RET = 0;
        _corona = _attempt.FindComponent<Corona>();
    }

    /// <summary>Hands the game's static state back as it was before the play.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;

        // The play's world is dropped, not unloaded: its sounds, the level's looping music above all, stop here.
        var scene = World.Scene;
        for (int r = 0; r < scene.RootCount; r++)
        {
            StopSounds(scene.GetRoot(r));
        }

        _saved.Restore();
    }

    private static void StopSounds(GameObject o)
    {
        for (int c = 0; c < o.ComponentCount; c++)
        {
            if (o.GetComponentAt(c) is AudioSource { IsPlaying: true } source)
            {
                source.Stop();
            }
        }

        for (int i = 0; i < o.ChildCount; i++)
        {
            StopSounds(o.GetChild(i));
        }
    }
}
