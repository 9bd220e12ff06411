using QuadShot.Gameplay;
using QuadShot.Gameplay.Menu;
using QuadShot.Gameplay.Scenes;
using QuadShot.Gameplay.Templates;
using QuadShot.Platform.Engine;

namespace QuadShot.Gameplay.Content;

/// <summary>
/// Where the game's content is made: where the levels live, and the menu's tutorial flag (the developer's
/// --tutorial), which the menu copies into the game-wide state for every run of the process.
/// </summary>
public sealed record GameContentOptions(string LevelsDirectory, bool Tutorial = false);

/// <summary>Installs the game into a world: templates by resource path and the build list (menu at 0, levels after).</summary>
public static class GameContent
{

    public static void Install(World world, GameContentOptions options)
    {
        Game.Attach(world);
        HudTemplates.Register(world);
        MenuContent.Register(world);
        world.Service<Installed>().Tutorial = options.Tutorial;
        var scenes = new List<SceneDefinition> { MenuContent.MenuScene(options.Tutorial, practice: true) };
        scenes.AddRange(LevelContent.Register(world, options.LevelsDirectory));
        world.Scenes.SetBuild(scenes);
    }

    /// <summary>Opens the first scene of the process: the menu, or (for --scene) another scene as if the menu had loaded it.</summary>
    public static void StartAt(World world, string sceneName)
    {
        if (sceneName == MenuContent.MenuSceneName)
        {
            world.Scenes.LoadImmediately(sceneName);
        }
        else
        {
            StartMenu.StartInstead(world, sceneName, world.Service<Installed>().Tutorial);
        }
    }

    /// <summary>What the world was installed with: the tutorial flag, for a first scene other than the menu.</summary>
    private sealed class Installed
    {
        public bool Tutorial;
    }
}
