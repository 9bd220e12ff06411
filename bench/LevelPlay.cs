using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Run;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;

namespace QuadShot.Bench;

/// <summary>A shipped level loaded as the menu would load it, headless, with the bot playing.</summary>
internal sealed class LevelPlay
{
    private LevelPlay(World world, HeadlessHost host, Corona player)
    {
        World = world;
        Host = host;
        Player = player;
    }

    public World World { get; }

    public HeadlessHost Host { get; }

    public Corona Player { get; }

    /// <summary>The shipped levels, or the folder given with --levels-dir.</summary>
    public static string LevelsDirectory { get; set; } = FindLevels();

    /// <summary>The same level loaded again in this play's world, as a retry loads it.</summary>
    public LevelPlay Again()
    {
        World.Scenes.LoadImmediately(World.Scene.Name);
        var player = World.Scene.FindComponent<Corona>() ?? throw new InvalidOperationException(World.Scene.Name + " has no player");
        return new LevelPlay(World, Host, player);
    }

    public static LevelPlay Start(string scene)
    {
        Game.ResetForTests();
        var world = WorldBuilder.New().WithDevices(HeadlessDevices.Create()).WithContent(new GameContentOptions(LevelsDirectory)).Start(scene);
        var host = new HeadlessHost(world);
        host.InputScript = (input, _) => Bot.Describe(world, input);
        var player = world.Scene.FindComponent<Corona>() ?? throw new InvalidOperationException(scene + " has no player");
        return new LevelPlay(world, host, player);
    }

    /// <summary>The shipped level with the most targets on its path (ties: the one whose path is longest).</summary>
    public static string Longest()
    {
        string best = "";
        long bestKey = -1;
        foreach (var file in Directory.GetFiles(LevelsDirectory, "*.json"))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            var play = Start(name);
            play.Host.Frame();
            long key = ((long)play.Player.vCount << 20) + (long)(play.PathLength() * 100);
            if (key > bestKey)
            {
                bestKey = key;
                best = name;
            }
        }

        return best;
    }

    /// <summary>True while the level is in play: the bot still has a target ahead and the attempt has not ended.</summary>
    public bool Playing => Player.Exists && !Player.Ended;

    private float PathLength()
    {
        float sum = 0;
        for (int k = 1; k < Player.vCount; k++)
        {
            sum += System.Numerics.Vector3.Distance(Player.v2all[k], Player.v2all[k - 1]);
        }

        return sum;
    }

    private static string FindLevels()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                string candidate = Path.Combine(d.FullName, "content", "levels");
                if (Directory.Exists(candidate) && Directory.GetFiles(candidate, "*.json").Length > 0)
                {
                    return candidate;
                }
            }
        }

        throw new DirectoryNotFoundException("content/levels not found above " + AppContext.BaseDirectory);
    }
}
