using QuadShot.Gameplay.Hud;
using QuadShot.Platform.Engine;

namespace QuadShot.Desktop.Window;

/// <summary>The window's own keys that act on the game, as one frame's record (a replay applies them again).</summary>
[Flags]
internal enum WindowCommand : byte
{
    None = 0,

    /// <summary>The pad's Start: opens or closes the level's settings panel.</summary>
    Start = 1,

    /// <summary>P or the pad's Back: pauses a level or resumes it.</summary>
    Pause = 2,

    /// <summary>Esc: closes the top card or panel, pauses a level, or quits from the menu.</summary>
    Escape = 4,

    /// <summary>The window had its focus back: a moving level counts down before it runs on.</summary>
    Refocus = 8,
}

internal static class WindowCommands
{
    /// <summary>Applies one frame's commands; true when Esc asks to quit (from the menu).</summary>
    public static bool Apply(World world, WindowCommand commands)
    {
        if ((commands & WindowCommand.Start) != 0)
        {
            PanelKeys.Start(world);
        }

        if ((commands & WindowCommand.Pause) != 0)
        {
            PanelKeys.Pause(world);
        }

        if ((commands & WindowCommand.Refocus) != 0)
        {
            ResumeCountdown.AfterFocus(world);
        }

        return (commands & WindowCommand.Escape) != 0 && PanelKeys.Escape(world);
    }
}
