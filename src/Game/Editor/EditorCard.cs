using QuadShot.Platform.Engine;

namespace QuadShot.Gameplay.Editor;

/// <summary>
/// The level editor over the game: while it is up the world is held like under any card (the menu's loading waits,
/// nothing of the game runs or sees input), and closing it leaves the world as it was. The game only asks for it;
/// the window draws it and takes its input.
/// </summary>
public sealed class EditorCard : IWorldHold
{
    public const string Reason = "card";

    /// <summary>The settings view's control.</summary>
    public const string Control = "Level editor";

    private EditorCard(World world) => world.AddHold(this);

    public bool Open { get; private set; }

    /// <summary>What the window should open: a file, or null for a new level.</summary>
    public string? File { get; private set; }

    /// <summary>Play the file at once and end the process when the play is left (--play-level).</summary>
    public bool PlayOnly { get; private set; }

    /// <summary>Closing the editor ends the process (--edit), instead of returning to the menu.</summary>
    public bool QuitOnClose { get; private set; }

    /// <summary>Rises at every opening, so the window can tell a new one from the one it has.</summary>
    public int Opened { get; private set; }

    public string? HoldReason => Open ? Reason : null;

    public static EditorCard For(World world) => world.Service(static w => new EditorCard(w));

    /// <summary>The world's editor if it is up, otherwise null.</summary>
    public static EditorCard? Shown(World world) => world.ExistingService<EditorCard>() is { Open: true } c ? c : null;

    /// <summary>A window is there to draw the editor; without one (headless) the card never opens.</summary>
    public bool Hosted { get; set; }

    /// <summary>Opens the editor; false (and nothing held) when no window hosts it.</summary>
    public bool Show(string? file = null, bool quitOnClose = false, bool playOnly = false)
    {
        if (!Hosted)
        {
            return false;
        }

        File = file;
        QuitOnClose = quitOnClose;
        PlayOnly = playOnly;
        Open = true;
        Opened++;
        return true;
    }

    public void Close() => Open = false;

    void IWorldHold.HeldStep(World world)
    {
    }
}

/// <summary>The settings view's "Level editor" control.</summary>
internal sealed class EditorButton : Component
{
    // Headless nothing can draw the editor, so the control does nothing there.
    public void Open() => EditorCard.For(GameObject.Scene!.World).Show();
}
