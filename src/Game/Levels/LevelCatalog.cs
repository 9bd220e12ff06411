using QuadShot.Gameplay.Hud;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;

namespace QuadShot.Gameplay.Levels;

/// <summary>
/// Every level file of a folder, read and checked once, by scene name. Each difficulty holds the same number of
/// levels (at least 20), so the build's scene count always lets the last level of each be reached by levelling up.
/// </summary>
public sealed class LevelCatalog
{
    private readonly Dictionary<string, LevelParseResult> _byScene = new(StringComparer.Ordinal);
    private readonly List<string> _problems = new();

    private LevelCatalog(int levelsPerDifficulty) => LevelsPerDifficulty = levelsPerDifficulty;

    public int LevelsPerDifficulty { get; }

    /// <summary>Folder and file problems, plus every rejected file's lines, as "file: field: reason".</summary>
    public IReadOnlyList<string> Problems => _problems;

    public static LevelCatalog Load(string directory)
    {
        var found = new List<(string Scene, string Path)>();
        var stray = new List<string>();
        string? folderProblem = null;
        try
        {
            if (!Directory.Exists(directory))
            {
                folderProblem = $"{directory}: folder: not found";
            }
            else
            {
                var files = Directory.GetFiles(directory, "*.json");
                Array.Sort(files, StringComparer.Ordinal);
                foreach (var path in files)
                {
                    string file = Path.GetFileName(path);
                    if (TrySceneName(file, out string scene))
                    {
                        found.Add((scene, path));
                    }
                    else
                    {
                        stray.Add($"{file}: file: not a level file name (a difficulty letter E, M or H and a level number 1 to {LevelLimits.MaxLevelNumber}, such as E1.json)");
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or ArgumentException)
        {
            folderProblem = $"{directory}: folder: cannot be read: {e.Message}";
        }

        int perDifficulty = LevelLimits.LevelsPerDifficulty;
        foreach (var (scene, _) in found)
        {
            perDifficulty = Math.Max(perDifficulty, int.Parse(scene.AsSpan(1), System.Globalization.CultureInfo.InvariantCulture));
        }

        var catalog = new LevelCatalog(perDifficulty);
        if (folderProblem != null)
        {
            catalog._problems.Add(folderProblem);
        }

        foreach (var (scene, path) in found)
        {
            var result = LevelParser.ReadFile(path);
            catalog._byScene[scene] = result;
            catalog._problems.AddRange(result.Problems);
        }

        catalog._problems.AddRange(stray);
        if (folderProblem == null)
        {
            foreach (string scene in catalog.SceneNames())
            {
                if (!catalog._byScene.ContainsKey(scene))
                {
                    catalog._problems.Add($"{scene}.json: file: missing; the build has a scene {scene}");
                }
            }
        }

        return catalog;
    }

    /// <summary>Level scene names in build order: E1..En, M1..Mn, H1..Hn.</summary>
    public IEnumerable<string> SceneNames()
    {
        foreach (string letter in LevelLimits.Letters)
        {
            for (int i = 1; i <= LevelsPerDifficulty; i++)
            {
                yield return letter + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>The checked file behind a scene, or null when the folder had none.</summary>
    public LevelParseResult? Find(string scene) => _byScene.TryGetValue(scene, out var r) ? r : null;

    /// <summary>
    /// The level to play for a scene: its own when valid; otherwise the valid level of the same difficulty nearest in
    /// number (the lower one on a tie), or the built-in level when that difficulty has none.
    /// </summary>
    public LevelData Resolve(string scene, out string? playedInstead)
    {
        playedInstead = null;
        if (Find(scene)?.Level is LevelData own)
        {
            return own;
        }

        string letter = scene[..1];
        int number = int.Parse(scene.AsSpan(1), System.Globalization.CultureInfo.InvariantCulture);
        for (int d = 1; d < LevelsPerDifficulty; d++)
        {
            foreach (int candidate in new[] { number - d, number + d })
            {
                string name = letter + candidate.ToString(System.Globalization.CultureInfo.InvariantCulture);
                if (candidate >= 1 && candidate <= LevelsPerDifficulty && Find(name)?.Level is LevelData near)
                {
                    playedInstead = name;
                    return near;
                }
            }
        }

        playedInstead = "the built-in level";
        return BuiltInLevel.Data;
    }

    /// <summary>True for "E1.json" .. "H99.json" (no sign, no leading zero); scene is the name without ".json".</summary>
    public static bool TrySceneName(string file, out string scene)
    {
        scene = "";
        if (!file.EndsWith(".json", StringComparison.Ordinal) || file.Length < 7)
        {
            return false;
        }

        string stem = file[..^5];
        if (Array.IndexOf(LevelLimits.Letters, stem[..1]) < 0 || stem.Length > 3 || stem[1] == '0')
        {
            return false;
        }

        for (int i = 1; i < stem.Length; i++)
        {
            if (stem[i] < '0' || stem[i] > '9')
            {
                return false;
            }
        }

        scene = stem;
        return true;
    }
}
