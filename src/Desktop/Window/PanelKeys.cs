using System.Reflection;
using QuadShot.Game;
using QuadShot.Platform;

namespace QuadShot.Desktop;

/// <summary>
/// Esc and the gamepad's Start: they reach the level's settings panel through its own open-and-close operation, so
/// the panel animates and saves as when it is clicked.
/// </summary>
internal static class PanelKeys
{
    private static readonly MethodInfo? OpenAndClose =
        typeof(SettingsButton).GetMethod("OpenAndClose", BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);

    /// <summary>Esc: closes an open panel; from the menu it asks to quit (true).</summary>
    public static bool Escape(World world)
    {
        var panel = world.Scene.FindComponent<SettingsButton>();
        if (panel != null && panel.Open)
        {
            Toggle(panel);
            return false;
        }

        return world.Scenes.ActiveName == MenuContent.MenuSceneName;
    }

    /// <summary>Start: opens the panel where the level shows its settings button, or closes it when open.</summary>
    public static void Start(World world)
    {
        var panel = world.Scene.FindComponent<SettingsButton>();
        if (panel != null && (panel.Open || panel.GameObject.ActiveInHierarchy))
        {
            Toggle(panel);
        }
    }

    private static void Toggle(SettingsButton panel)
    {
        if (!panel.Busy)
        {
            OpenAndClose?.Invoke(panel, null);
        }
    }
}
