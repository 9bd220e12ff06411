using System.Numerics;

namespace QuadShot.Game.Services.Clients;

/// <summary>What a full-screen card shows; it fills a fresh card root in the active scene.</summary>
internal interface ICardContent
{
    void Fill(Scene scene, GameObject root, Vector2 screen);
}

/// <summary>
/// A full-screen card over the game that survives scene loads: its state lives here, and its objects are made
/// again in whatever scene is active, since a load wipes the old scene's objects.
/// </summary>
internal sealed class OverlayCard
{
    public const int SortOrder = 1000;

    private readonly string _name;
    private readonly ICardContent _content;
    private readonly Action _close;
    private GameObject? _root;

    /// <param name="close">What the card's own close control does; Esc on the desktop does the same.</param>
    public OverlayCard(string name, ICardContent content, Action close)
    {
        _name = name;
        _content = content;
        _close = close;
    }

    public bool Visible { get; private set; }

    /// <summary>Real seconds the card has been up.</summary>
    public float ShownFor { get; private set; }

    public GameObject? Root => GameObject.IsNone(_root) ? null : _root;

    public void Show(World world)
    {
        Visible = true;
        ShownFor = 0f;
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
    internal void Restore(bool visible, float shownFor)
    {
        Visible = visible;
        ShownFor = shownFor;
    }

    /// <summary>Once a frame: brings the card back into a scene that replaced the one it was made in.</summary>
    public void Step(World world)
    {
        if (Visible)
        {
            ShownFor += world.Time.UnscaledDeltaTime;
            Ensure(world);
        }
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
