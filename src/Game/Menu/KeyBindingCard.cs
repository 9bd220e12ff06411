using System.Numerics;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Hud;
using QuadShot.Gameplay.Services.Clients;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;
using QuadShot.Platform.Rendering;

namespace QuadShot.Gameplay.Menu;

/// <summary>
/// The card that rebinds the quadrants: one row per quadrant with its key and pad button; choosing a row waits for the
/// next key or pad button, which the host checks and binds (the game cannot read keys). Opened from the menu's
/// settings view and from the pause card; the game is held while it is up, and it closes with Esc or the pad's B.
/// </summary>
public sealed class KeyBindingCard : ICardContent, IWorldHold
{
    public const string Title = "Keys and pad";
    public const string DoneControl = "Done";
    public const string Hint = "Choose a quadrant, then press its key or pad button";

    /// <summary>Quadrants in the order of the rows: upper ones first, as they sit on the screen.</summary>
    public static readonly int[] RowSlots = { 2, 3, 1, 0 };

    public static readonly string[] SlotNames = { "lower right", "lower left", "upper left", "upper right" };


    private readonly OverlayCard _card;
    private readonly World _world;
    private readonly string[] _keys = { "", "", "", "" };
    private readonly string[] _pads = { "", "", "", "" };
    private readonly Text?[] _rowLabels = new Text?[4];
    private Text? _message;
    private string _said = Hint;

    private KeyBindingCard(World world)
    {
        _world = world;
        _card = new OverlayCard("KeyBindingCard", this, Close, DoneControl);
        world.AddHold(this);
    }

    /// <summary>The world's card, made on first use.</summary>
    public static KeyBindingCard For(World world) => world.Service(static w => new KeyBindingCard(w));

    /// <summary>The world's card if it was ever made and is up; otherwise null.</summary>
    public static KeyBindingCard? Shown(World world) => world.ExistingService<KeyBindingCard>() is { Visible: true } c ? c : null;

    public bool Visible => _card.Visible;

    /// <summary>The quadrant waiting for its key or pad button, or -1.</summary>
    public int Capturing { get; private set; } = -1;

    /// <summary>The line under the rows: the hint, the prompt, or what became of the last key.</summary>
    public string Message => _said;

    public GameObject? Root => _card.Root;

    public void Open()
    {
        Capturing = -1;
        _said = Hint;
        _card.Show(_world);
    }

    public void Close()
    {
        Capturing = -1;
        _card.Hide();
    }

    /// <summary>Starts waiting for the key of a quadrant (a row's control).</summary>
    public void Choose(int slot)
    {
        if ((uint)slot >= 4)
        {
            return;
        }

        Capturing = slot;
        Say($"Press the key or pad button for the {SlotNames[slot]} quadrant (Esc or B: keep it)");
    }

    /// <summary>Stops waiting and says why: the host's answer to the key it was given, or a cancel.</summary>
    public void Answer(string message)
    {
        Capturing = -1;
        Say(message);
    }

    /// <summary>Keeps waiting for the quadrant's key, saying why the last one was refused.</summary>
    public void Refuse(string message) => Say(message);

    /// <summary>What the rows show; the host sets them from its bindings whenever they change.</summary>
    public void Show(int slot, string key, string pad)
    {
        if ((uint)slot >= 4 || (_keys[slot] == key && _pads[slot] == pad))
        {
            return;
        }

        _keys[slot] = key;
        _pads[slot] = pad;
        if (_rowLabels[slot] is { } label && label.Exists)
        {
            label.Value = RowText(slot);
        }
    }

    /// <summary>The game stands still while the card is up: the menu's loading waits, a level's gate too.</summary>
    public string? HoldReason => _card.HoldReason;

    void IWorldHold.HeldStep(World world) => _card.Step(world);

    void ICardContent.Fill(Scene scene, GameObject root, Vector2 screen)
    {
        var mid = screen * 0.5f;
        float k = MathF.Min(screen.X / 720f, screen.Y / 1280f);
        Ui.Image(scene, root, "Panel", mid, new Vector2(screen.X * 0.9f, 820f * k), new Color(0.14f, 0.16f, 0.24f));
        Ui.Label(scene, root, "Title", new Vector2(mid.X, mid.Y + (330f * k)), Title, 48f * k);
        for (int r = 0; r < RowSlots.Length; r++)
        {
            int slot = RowSlots[r];
            var at = new Vector2(mid.X, mid.Y + ((200f - (r * 110f)) * k));
            var button = Ui.Button(scene, root, "Row" + slot, at, new Vector2(560f * k, 92f * k), "", SlotColours.Of(slot), null);
            var row = button.GameObject.AddComponent<KeyBindingRow>();
            row.Card = this;
            row.Slot = slot;
            button.OnClick = row.Choose;
            var label = button.GameObject.GetComponentInChildren<Text>()!;
            label.Value = RowText(slot);

            // "Lower right:  DOWN   pad RT" stays one line inside its row, clear of the row's ends.
            label.OneLine = true;
            label.Size = new Vector2(528f * k, 92f * k);
            _rowLabels[slot] = label;
        }

        // Two lines inside the panel at any size: a long message wraps rather than run past the card's edges.
        _message = Ui.Label(scene, root, "Message", new Vector2(mid.X, mid.Y - (250f * k)), _said, 24f * k);
        _message.Size = new Vector2((screen.X * 0.9f) - (40f * k), 80f * k);
        var done = Ui.Button(scene, root, DoneControl, new Vector2(mid.X, mid.Y - (340f * k)), new Vector2(240f * k, 80f * k), "Done", new Color(0.85f, 0.85f, 0.85f), null);
        done.GameObject.AddComponent<KeyBindingRow>().Card = this;
        done.OnClick = done.GameObject.GetComponent<KeyBindingRow>()!.Done;
    }

    private string RowText(int slot)
    {
        string name = SlotNames[slot];
        return $"{char.ToUpperInvariant(name[0])}{name[1..]}:  {_keys[slot]}   pad {_pads[slot]}";
    }

    private void Say(string text)
    {
        _said = text;
        if (_message is { } m && m.Exists)
        {
            m.Value = text;
        }
    }
}

/// <summary>A row of the key card: its click chooses the row's quadrant (or, on the Done button, closes the card).</summary>
internal sealed class KeyBindingRow : Component
{
    public KeyBindingCard? Card;
    public int Slot;

    public void Choose() => Card?.Choose(Slot);

    public void Done() => Card?.Close();
}
