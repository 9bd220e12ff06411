using QuadShot.Gameplay;
using QuadShot.Gameplay.Levels;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Services;

namespace QuadShot.Gameplay.Menu;

/// <summary>
/// Opening a scene other than the menu first (the command line's --scene): the store is read and the services are
/// started as the menu does, and a level scene's name sets the difficulty and its level for this process only.
/// </summary>
public sealed partial class StartMenu
{
    /// <param name="tutorial">The menu's tutorial flag, as the menu would have passed it on (the developer's --tutorial).</param>
    internal static void StartInstead(World world, string sceneName, bool tutorial = false)
    {
        var store = world.Devices.Store;
        world.Mixer.SetFloat("Mix", Decibels(ReadVolume(world)));
        if (store.HasKey(DifficultyKey))
        {
            Game.emh = ReadDifficulty(world);
        }

        for (int k = 0; k < Game.level.Length; k++)
        {
            Game.level[k] = ReadLevel(world, k);
        }

        Game.Hand = tutorial;
        if (TryParseLevel(sceneName, out int e, out int n))
        {
            Game.emh = e;
            Game.level[e] = n;
        }

        Game.Analytics();
        Game.MobileAd();
        world.Scenes.LoadImmediately(sceneName);
    }

    /// <summary>"E", "M" or "H" followed by a level number from 1, without sign or leading zeros.</summary>
    internal static bool TryParseLevel(string name, out int difficulty, out int level)
    {
        difficulty = Array.IndexOf(Letters, name.Length > 1 ? name[..1] : "");
        level = 0;
        if (difficulty < 0 || name[1] == '0')
        {
            return false;
        }

        for (int i = 1; i < name.Length; i++)
        {
            char c = name[i];
            if (c < '0' || c > '9' || level > 100_000_000)
            {
                return false;
            }

            level = (level * 10) + (c - '0');
        }

        return true;
    }
}
