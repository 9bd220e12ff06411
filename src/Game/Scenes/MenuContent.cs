using QuadShot.Gameplay.Templates;
using QuadShot.Platform.Engine;

namespace QuadShot.Gameplay.Scenes;

/// <summary>The menu scene and the templates of the settings panel and the tutorial overlay.</summary>
public static class MenuContent
{
    public const string MenuSceneName = "Menu";

    /// <summary>Registers "Perfab/SettingsButton" and "Perfab/hand"; each is built on first use, for the screen of that moment.</summary>
    public static void Register(World world)
    {
        world.Templates.Register(SettingsPanelTemplate.Path, () => SettingsPanelTemplate.Build(world));
        world.Templates.Register(HandTemplate.Path, () => HandTemplate.Build(world));
    }

    /// <param name="tutorial">The menu's tutorial flag: the levels of the process run the tutorial overlay.</param>
    /// <param name="practice">A new player meets the practice card over the menu first.</param>
    public static SceneDefinition MenuScene(bool tutorial = false, bool practice = false) =>
        new(MenuSceneName, scene => MenuSceneBuilder.Build(scene, tutorial, practice));
}
