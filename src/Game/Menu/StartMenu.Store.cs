using System.Globalization;
using QuadShot.Gameplay.Levels;
using QuadShot.Gameplay.Services.Clients;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;
namespace QuadShot.Gameplay.Menu;

/// <summary>
/// Reading the stored progress and volume. The store is human-editable, so each value is checked before use and a
/// bad one is replaced by a sound value with one line in the log; the store itself is not rewritten.
/// </summary>
public sealed partial class StartMenu
{
    internal const string VolumeKey = "soundSlider";
    internal const string DifficultyKey = "EMH";
    internal const float DefaultVolume = 0.9f;

    private static readonly string[] Letters = { "E", "M", "H" };

    /// <summary>The stored volume, 0.9 when absent; a value that is not a number from 0 to 1 gives 0.9 as well.</summary>
    internal static float ReadVolume(World world)
    {
        var store = world.Devices.Store;
        if (!store.HasKey(VolumeKey))
        {
            return DefaultVolume;
        }

        float v = store.GetFloat(VolumeKey, float.NaN);
        if (float.IsNaN(v) || v < 0f || v > 1f)
        {
            world.Devices.Log.Error($"stored volume '{VolumeKey}' = {v} is not a number from 0 to 1; using {DefaultVolume}");
            return DefaultVolume;
        }

        return v;
    }

    /// <summary>The stored difficulty (the caller has checked that the key exists); outside 0 to 2 gives 0.</summary>
    internal static int ReadDifficulty(World world)
    {
        int e = world.Devices.Store.GetInt(DifficultyKey, int.MinValue);
        if ((uint)e > 2)
        {
            world.Devices.Log.Error($"stored difficulty '{DifficultyKey}' = {Shown(e)} is not 0, 1 or 2; using 0");
            return 0;
        }

        return e;
    }

    /// <summary>
    /// The stored level of difficulty k, 1 when absent. Below 1 gives 1; a number past the difficulty's last level in
    /// the build gives that last level, so the menu never asks for a scene that is not there.
    /// </summary>
    internal static int ReadLevel(World world, int k)
    {
        var store = world.Devices.Store;
        string key = "Level" + k.ToString(CultureInfo.InvariantCulture);
        if (!store.HasKey(key))
        {
            return 1;
        }

        int n = store.GetInt(key, int.MinValue);
        if (n < 1)
        {
            world.Devices.Log.Error($"stored level '{key}' = {Shown(n)} is below 1; using 1");
            return 1;
        }

        var scenes = world.Scenes;
        if (scenes.Contains(Letters[k] + n))
        {
            return n;
        }

        int last = LastLevel(scenes, Letters[k]);
        if (last >= 1 && n > last)
        {
            // Winning the last level again climbs the counter on: the game's own value, not an error.
            world.Devices.Log.Info($"stored level '{key}' = {n} is past the last level {Letters[k]}{last}; using {last}");
            return last;
        }

        return n;
    }

    /// <summary>The highest n such that the letter followed by 1 to n are all in the build.</summary>
    private static int LastLevel(SceneManager scenes, string letter)
    {
        int n = 0;
        while (scenes.Contains(letter + (n + 1)))
        {
            n++;
        }

        return n;
    }

    /// <summary>True when the store holds any progress: a returning player.</summary>
    internal static bool HasProgress(IKeyValueStore store) =>
        store.HasKey(DifficultyKey) || store.HasKey("Level0") || store.HasKey("Level1") || store.HasKey("Level2");

    private static string Shown(int v) => v == int.MinValue ? "(not an integer)" : v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
