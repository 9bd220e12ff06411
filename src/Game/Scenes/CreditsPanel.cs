using System.Globalization;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Levels;
using QuadShot.Platform.Engine;

namespace QuadShot.Gameplay.Scenes;

/// <summary>The credits card's button: loads the selected difficulty's level, or E1 when that is not in the build.</summary>
public sealed class CreditsPanel : Behaviour
{
    public void Play()
    {
        int d = Math.Clamp(Game.emh, 0, LevelLimits.Letters.Length - 1);
        int levelNumber = Math.Max(1, Game.level[d]);
        string scene = LevelLimits.Letters[d] + levelNumber.ToString(CultureInfo.InvariantCulture);
        World.Scenes.Load(World.Scenes.Contains(scene) ? scene : "E1");
    }
}
