using System.Globalization;
using QuadShot.Gameplay;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Services;

namespace QuadShot.Gameplay.Hud;

/// <summary>
/// What the results panel and the ending tell, read from the game's state and the scene list without changing either:
/// the best score of each level and the attempts its first clearance took (store keys of our own, "Best" and
/// "Tries" followed by the scene's name), whether this win uses up the difficulty's levels, whether the level played
/// is a repeat (a "bonus run": the level-up's fallback scene, or a stored number past the last level), and which
/// difficulty still has levels to play.
/// </summary>
public static class LevelRecords
{
    public const string BestPrefix = "Best";
    public const string TriesPrefix = "Tries";
    public const string BonusKey = "Bonus";

    internal static readonly string[] Names = { "Easy", "Medium", "Hard" };
    private static readonly string[] Letters = { "E", "M", "H" };

    /// <summary>The scene a level number of a difficulty is played in, when it is in the build.</summary>
    public static string SceneOf(int difficulty, int level) => Letters[difficulty] + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Levels of each difficulty: the level-up loads level L while L is below a third of the scenes.</summary>
    public static int LevelsPerDifficulty(World world) => Math.Max(0, (world.Scenes.Count / 3) - 1);

    /// <summary>
    /// True when the world holds the game's scene list (levels of each difficulty and the level-up's fallback), not a
    /// single level played on its own (the editor's play, the level check), where there is no ending to tell.
    /// </summary>
    public static bool IsGameBuild(World world) => LevelsPerDifficulty(world) > 0 && world.Scenes.Contains(Game.LastResortScene);

    /// <summary>True when the level played is not the selected difficulty's own level of that number.</summary>
    public static bool IsBonusRun(World world) =>
        IsGameBuild(world) && world.Scenes.ActiveName != SceneOf(Difficulty(), Game.level[Difficulty()]);

    /// <summary>True when a win now leaves the difficulty no level to load (the level-up falls back to "H1").</summary>
    public static bool UsesUpDifficulty(World world)
    {
        if (!IsGameBuild(world))
        {
            return false;
        }

        int e = Difficulty();
        int next = Game.level[e] + 1;
        return !(next < world.Scenes.Count / 3 && world.Scenes.Contains(SceneOf(e, next)));
    }

    /// <summary>The difficulty after the selected one that still has levels to play, or -1 when none has.</summary>
    public static int NextDifficulty(World world)
    {
        int e = Difficulty();
        for (int d = 1; d < 3; d++)
        {
            int c = (e + d) % 3;
            if (Game.level[c] < world.Scenes.Count / 3 && world.Scenes.Contains(SceneOf(c, Game.level[c])))
            {
                return c;
            }
        }

        return -1;
    }

    /// <summary>The key a level's record is kept under: its scene, or the difficulty's bonus record for a repeat.</summary>
    public static string RecordName(World world) =>
        IsBonusRun(world) ? Letters[Difficulty()] + BonusKey : world.Scenes.ActiveName;

    /// <summary>Keeps a won level's score if it is its best, and the attempts of its first clearance; the best now.</summary>
    public static int Record(World world, int score, int attempts)
    {
        var store = world.Devices.Store;
        string name = RecordName(world);
        int best = store.HasKey(BestPrefix + name) ? store.GetInt(BestPrefix + name) : -1;
        if (score > best)
        {
            best = score;
            store.SetInt(BestPrefix + name, score);
        }

        if (!store.HasKey(TriesPrefix + name))
        {
            store.SetInt(TriesPrefix + name, attempts);
        }

        return best;
    }

    /// <summary>The previous best of the level played, or -1 when it has none yet.</summary>
    public static int Best(World world)
    {
        var store = world.Devices.Store;
        string key = BestPrefix + RecordName(world);
        return store.HasKey(key) ? store.GetInt(key) : -1;
    }

    /// <summary>Over the selected difficulty's levels: those with a record, their first clearances' attempts and best scores summed.</summary>
    public static (int Won, int Attempts, int Best) Totals(World world)
    {
        var store = world.Devices.Store;
        int e = Difficulty();
        int won = 0;
        int attempts = 0;
        int best = 0;
        for (int l = 1; l <= LevelsPerDifficulty(world); l++)
        {
            string name = SceneOf(e, l);
            if (store.HasKey(BestPrefix + name))
            {
                won++;
                best += store.GetInt(BestPrefix + name);
                attempts += store.GetInt(TriesPrefix + name);
            }
        }

        return (won, attempts, best);
    }

    private static int Difficulty() => Math.Clamp(Game.emh, 0, 2);
}
