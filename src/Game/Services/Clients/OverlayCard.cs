using System.Numerics;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.UI;
using QuadShot.Platform.Rendering;

namespace QuadShot.Gameplay.Services.Clients;

/// <summary>What a full-screen card shows; it fills a fresh card root in the active scene.</summary>
internal interface ICardContent
{
    void Fill(Scene scene, GameObject root, Vector2 screen);
}

/// <summary>
/// A full-screen card over the game that survives scene loads: its state lives here, and its objects are made
/// again in whatever scene is active, since a load wipes the old scene's objects. While it is up the game is held
/// (the host runs held frames: no game time, only the card gets the pointer), and it is drawn above everything.
/// </summary>
internal sealed class OverlayCard
{
    public const int SortOrder = Canvas.CardOrder;

    /// <summary>The hold reason of the service cards (advert, rating).</summary>
    public const string CardReason = "card";

    private readonly string _name;
    private readonly ICardContent _content;
    private readonly Action _close;
    private GameObject? _root;

    /// <param name="close">What the card's own close control does; Esc on the desktop does the same.</param>
    /// <param name="closeControl">The name of that control among the card's objects, for a player that looks for it (the bot).</param>
    /// <param name="reason">Why the game is held while the card is up (the pause trace's "why").</param>
    public OverlayCard(string name, ICardContent content, Action close, string? closeControl = null, string reason = CardReason)
    {
        _name = name;
        _content = content;
        _close = close;
        CloseControl = closeControl;
        Reason = reason;
    }

    public bool Visible { get; private set; }

    /// <summary>Frames (stepped or held) the card has been up.</summary>
    public int ShownFrames { get; private set; }

    public string? CloseControl { get; }

    public string Reason { get; }

    /// <summary>What the card holds the game for while it is up, or null.</summary>
    public string? HoldReason => Visible ? Reason : null;

    public GameObject? Root => GameObject.IsNone(_root) ? null : _root;

    public void Show(World world)
    {
        Visible = true;
        ShownFrames = 0;
        Ensure(world);
    }

    public void Hide()
    {
        Visible = false;
        if (!GameObject.IsNone(_root) && _root!.Scene != null)
        {
            _root.Destroy();
        }

        _root = null;
    }

    /// <summary>Puts the card back as a recording found it; the next step makes it in the scene, as it did then.</summary>
    internal void Restore(bool visible, int shownFrames)
    {
        Visible = visible;
        ShownFrames = shownFrames;
    }

    /// <summary>Once a frame, held or not: counts it, and brings the card back into a scene that replaced the one it was made in.</summary>
    public void Step(World world)
    {
        if (Visible)
        {
            ShownFrames++;
            Ensure(world);
        }
    }

    /// <summary>The card's close control while it is up in the active scene.</summary>
    public Button? FindCloseControl()
    {
        var root = Root;
        if (!Visible || root == null || CloseControl == null)
        {
            return null;
        }

        var found = root.FindChild(CloseControl);
        return found?.GetComponent<Button>();
    }

    private void Ensure(World world)
    {
        if (!GameObject.IsNone(_root) && _root!.Scene == world.Scene)
        {
            return;
        }

        var scene = world.Scene;
        var root = scene.CreateObject(_name);
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        root.AddComponent<Handle>().Card = this;
        var size = new Vector2(world.Screen.Width, world.Screen.Height);

        // The backdrop is a control with no action, so presses on the card never reach the interface below.
        var back = Ui.Image(scene, root, "Backdrop", size * 0.5f, size, new Color(0.05f, 0.05f, 0.1f, 0.94f));
        back.AddComponent<Button>();
        _content.Fill(scene, root, size);
        _root = root;
    }

    /// <summary>Marks a card's root in the scene, so the top card can be found and closed from outside.</summary>
    internal sealed class Handle : Component
    {
        public OverlayCard? Card;

        public bool Close()
        {
            if (Card is not { Visible: true })
            {
                return false;
            }

            Card._close();
            return true;
        }
    }
}
