using QuadShot.Gameplay.Levels;
using QuadShot.Gameplay.Menu;
using QuadShot.Gameplay.Services.Clients;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;

namespace QuadShot.Gameplay;

/// <summary>Scene flow between levels and difficulties, and the pacing of interstitial adverts around it.</summary>
public static partial class Game
{
    private static readonly string[] Letters = { "E", "M", "H" };

    /// <summary>The scene that a level-up loads once a difficulty's levels are used up (not public: a const is a field).</summary>
    internal const string LastResortScene = "H1";

    /// <summary>Loads the saved level of difficulty i, the menu's last step.</summary>
    public static void GoGame(string Go, int i)
    {
        if ((uint)i >= (uint)Letters.Length)
        {
            World.Devices.Log.Error($"GoGame: difficulty {i} is not 0, 1 or 2; no level is loaded");
            return;
        }

        LoadLevel(Go, level[i]);
    }

    /// <summary>After a won run: store the next level, load it, and pace the adverts.</summary>
    public static void LevelUp()
    {
        var devices = World.Devices;
        level[emh]++;
        devices.Store.SetInt("Level" + emh, level[emh]);
        if (AnalyticsCheck)
        {
            var analytics = devices.Analytics;
            analytics.LogEvent(
                analytics.EventLevelUp,
                AnalyticsParameter.Of(analytics.ParameterCharacter, "level_up"),
                AnalyticsParameter.Of(analytics.ParameterLevel, (long)level[emh]));
        }

        var scenes = World.Scenes;
        string name = Letters[emh] + level[emh];
        if (level[emh] < scenes.Count / 3 && scenes.Contains(name))
        {
            scenes.Load(name);
        }
        else
        {
            if (level[emh] < scenes.Count / 3)
            {
                devices.Log.Error($"LevelUp: scene '{name}' is not in the build; loading {LastResortScene}");
            }

            scenes.Load(LastResortScene);
        }

        UpAd++;
        if (UpAd == 1)
        {
            RequestInterstitial();
        }

        if (UpAd == 2 && interstitial != null && interstitial.IsLoaded())
        {
            UpAd = 0;
            interstitial.Show();
        }
    }

    /// <summary>After a failed attempt: reload the level and pace the adverts.</summary>
    public static void Return()
    {
        RETURN++;
        World.Devices.Analytics.LogEvent("Game_Return", "Game_Return", level[emh]);
        World.Scenes.Load(World.Scenes.ActiveIndex);
        ReturnAd++;
        if (ReturnAd == 2)
        {
            RequestInterstitial();
        }

        if (level[emh] > 1 && ReturnAd == 3 && interstitial != null && interstitial.IsLoaded())
        {
            ReturnAd = 0;
            interstitial.Show();
        }
    }

    /// <summary>The settings panel's difficulty pick: store it and load that difficulty's level.</summary>
    public static void LevelChange(int C)
    {
        if ((uint)C >= (uint)Letters.Length)
        {
            World.Devices.Log.Error($"LevelChange: difficulty {C} is not 0, 1 or 2; nothing changes");
            return;
        }

        emh = C;
        World.Devices.Store.SetInt("EMH", C);
        LoadLevel(Letters[C], level[C]);
    }

    // A stored level number can pass the last level in the build: play the highest level of that difficulty
    // below it instead of failing the load (or its first level, for a number below every level there is).
    private static void LoadLevel(string letter, int number)
    {
        var scenes = World.Scenes;
        string name = letter + number;
        if (scenes.Contains(name))
        {
            scenes.Load(name);
            return;
        }

        int below = 0;
        int lowest = 0;
        for (int i = 0; i < scenes.Count; i++)
        {
            int n = LevelNumber(scenes.NameAt(i), letter);
            if (n > 0 && n < number && n > below)
            {
                below = n;
            }

            if (n > 0 && (lowest == 0 || n < lowest))
            {
                lowest = n;
            }
        }

        int pick = below > 0 ? below : lowest;
        string fallback = pick > 0 ? letter + pick : LastResortScene;
        World.Devices.Log.Error($"scene '{name}' is not in the build; loading '{fallback}' instead");
        scenes.Load(fallback);
    }

    // The level number of a scene named by this letter and a decimal number; 0 for any other name.
    private static int LevelNumber(string sceneName, string letter)
    {
        if (sceneName.Length <= letter.Length || !sceneName.StartsWith(letter, StringComparison.Ordinal))
        {
            return 0;
        }

        var digits = sceneName.AsSpan(letter.Length);
        if (digits[0] == '0')
        {
            return 0;
        }

        for (int i = 0; i < digits.Length; i++)
        {
            if (digits[i] < '0' || digits[i] > '9')
            {
                return 0;
            }
        }

        return int.TryParse(digits, out int n) ? n : 0;
    }
}
