using QuadShot.Platform;

namespace QuadShot.Game;

/// <summary>The menu scene and the templates of the settings panel and the tutorial overlay.</summary>
public static class MenuContent
{
    public const string MenuSceneName = "Menu";

    public static void Register(World world)
    {
    }

    public static SceneDefinition MenuScene() => new(MenuSceneName, static _ => { });
}
