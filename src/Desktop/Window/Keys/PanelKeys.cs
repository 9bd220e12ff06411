using QuadShot.Gameplay.Menu;
using QuadShot.Gameplay.Scenes;
using QuadShot.Gameplay.Services.Clients;
using QuadShot.Platform.Engine;

namespace QuadShot.Desktop.Window;

/// <summary>
/// Esc and the gamepad's Start reach the level's settings panel through its own open-and-close operation, so the
/// panel animates and saves as when it is clicked (and stays put while it is busy animating).
/// </summary>
internal static class PanelKeys
{
    /// <summary>
    /// Esc: closes the card on top (the pause card too: Esc resumes), else an open panel or the menu's settings view;
    /// else, on the menu, asks to quit (true); else, in a level, pauses it (unless <paramref name="pauses"/> is off: the
    /// pad's B only closes).
    /// </summary>
    public static bool Escape(World world, bool pauses = true)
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

        if (world.Scenes.ActiveName == MenuContent.MenuSceneName)
        {
            return true;
        }

        if (pauses)
        {
            PauseCard.Pause(world);
        }

        return false;
    }

    /// <summary>P and the pad's Back: pause a level, or resume it.</summary>
    public static void Pause(World world) => PauseCard.Toggle(world);

    /// <summary>Start: opens the panel where the level shows its settings button, or closes it when open.</summary>
    public static void Start(World world)
    {
        // Under a card only the card takes input.
        if (world.HoldReason != null)
        {
            return;
        }

        var panel = world.Scene.FindComponent<SettingsButton>();
        if (panel != null && (panel.Open || panel.GameObject.ActiveInHierarchy))
        {
            panel.OpenAndClose();
        }
    }
}
