namespace QuadShot.Desktop.Window;

/// <summary>
/// Esc and the gamepad's Start reach the level's settings panel through its own open-and-close operation, so the
/// panel animates and saves as when it is clicked (and stays put while it is busy animating).
/// </summary>
internal static class PanelKeys
{
    /// <summary>Esc: closes the card on top, else an open panel or the menu's settings view; else, on the menu, asks to quit (true).</summary>
    public static bool Escape(World world)
    {
        if (OverlayCards.CloseTop(world))
        {
            return false;
        }

        var menu = world.Scene.FindComponent<StartMenu>();
        if (menu != null && menu.SettingsOpen)
        {
            menu.Return();
            return false;
        }

        var panel = world.Scene.FindComponent<SettingsButton>();
        if (panel != null && panel.Open)
        {
            panel.OpenAndClose();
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
            panel.OpenAndClose();
        }
    }
}
