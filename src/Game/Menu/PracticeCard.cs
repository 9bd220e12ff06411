using System.Numerics;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Core;
using QuadShot.Gameplay.Hud;
using QuadShot.Gameplay.Services.Clients;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;
using QuadShot.Platform.UI;

namespace QuadShot.Gameplay.Menu;

/// <summary>
/// "How to play": a practice in a safe place. One colour, then two, three and four at once, each twice: a target comes
/// down to the virus and waits there until the player holds exactly its keys; a key it does not want turns its
/// quadrant red at once. Nothing fails and nothing of the game runs: it is a card that holds the world (the menu's
/// loading bar, a level under the pause card), so it touches no game state and ends where it was opened. A new player
/// meets it over the menu before the first level; the menu's settings view and the pause card open it again.
/// </summary>
public sealed class PracticeCard : ICardContent, IWorldHold
{
    public const string Title = "How to play";
    public const string SkipControl = "Skip";

    /// <summary>Store key: 1 once the practice was done or skipped, so a new player meets it only once.</summary>
    public const string DoneKey = "practiceDone";

    /// <summary>The targets in order, as slot masks: two of one colour, two of two, two of three, two of all four.</summary>
    internal static readonly int[] Targets = { 1 << 3, 1 << 1, (1 << 2) | (1 << 3), (1 << 1) | (1 << 0), (1 << 2) | (1 << 3) | (1 << 1), (1 << 3) | (1 << 1) | (1 << 0), 15, 15 };

    private static readonly string[] StepNames = { "one colour", "two colours at once", "three at once", "all four at once" };

    // Frames (held frames run at the display's rate; about 60 a second).
    private const int ApproachFrames = 40;
    private const int ShotFrames = 10;
    private const int PopFrames = 14;
    private const int EndFrames = 100;
    private const int WrongFrames = 20;

    private readonly World _world;
    private readonly OverlayCard _card;
    private readonly int[] _wrong = new int[4];
    private readonly Image?[] _tiles = new Image?[4];
    private readonly Text?[] _keys = new Text?[4];
    private readonly Image?[] _shots = new Image?[4];

    // Each label's own font size: a text too long for one line (long key names: "Hold UP + RIGHT + LEFT + DOWN")
    // is drawn smaller rather than wrapped over the line below, and a short one gets its size back.
    private readonly Dictionary<Text, float> _sizes = new();
    private GameObject? _target;
    private Text? _step;
    private Text? _prompt;
    private Text? _symbols;
    private Text? _answer;
    private int _index;
    private Phase _phase;
    private int _frames;
    private int _idle;
    private int _answered;

    // Keys still held from the target just cleared: not wrong while the next one comes down, only if still held when it waits.
    private int _carried;
    private bool _firstRun;

    private enum Phase
    {
        Approach,
        Wait,
        Shot,
        Pop,
        End,
    }

    private PracticeCard(World world)
    {
        _world = world;
        _card = new OverlayCard("PracticeCard", this, Skip, SkipControl);
        world.AddHold(this);
    }

    /// <summary>The world's practice, made on first use.</summary>
    public static PracticeCard For(World world) => world.Service(static w => new PracticeCard(w));

    /// <summary>The world's practice while it is up; otherwise null.</summary>
    public static PracticeCard? Shown(World world) => world.ExistingService<PracticeCard>() is { Visible: true } c ? c : null;

    /// <summary>A new player: no progress in the store and no practice done or skipped.</summary>
    public static bool IsDue(Platform.Services.IKeyValueStore store) => !StartMenu.HasProgress(store) && !store.HasKey(DoneKey);

    public bool Visible => _card.Visible;

    public GameObject? Root => _card.Root;

    /// <summary>The keys the practice waits for now, as a slot mask (0 while none: at its end).</summary>
    public int Wanted => _phase is Phase.End ? 0 : Targets[_index];

    /// <summary>Which target of <see cref="Targets"/> is up.</summary>
    public int TargetIndex => _index;

    string? IWorldHold.HoldReason => _card.HoldReason;

    /// <summary>Starts the practice from its first target; <paramref name="firstRun"/>: the first level comes after it.</summary>
    public void Open(bool firstRun = false)
    {
        if (Visible)
        {
            return;
        }

        _firstRun = firstRun;
        _index = 0;
        _idle = 0;
        Array.Clear(_wrong);
        Enter(Phase.Approach);
        _card.Show(_world);
        _world.Devices.Trace.Record("practice", ("action", "shown"));
    }

    /// <summary>Esc, the pad's B or the Skip control.</summary>
    public void Skip() => Close("skipped");

    /// <summary>The keys named on the card, again after a rebinding.</summary>
    public void Relabel()
    {
        for (int s = 0; s < 4; s++)
        {
            Say(_keys[s], KeyLabels.Of(_world.Devices, s));
        }

        ShowTarget();
    }

    void IWorldHold.HeldStep(World world)
    {
        if (!Visible)
        {
            return;
        }

        _card.Step(world);
        Advance(world);
        if (!Visible)
        {
            return;
        }

        // Headless, where no one may be there: a practice that no script or bot plays on goes by itself.
        _idle++;
        if ((world.Devices.Adverts as HouseAdvertClient)?.Options.AutoCloseFrames is { } after && _idle >= after)
        {
            Skip();
            return;
        }

        Draw(world);
    }

    private void Close(string action)
    {
        if (!Visible)
        {
            return;
        }

        _card.Hide();
        _world.Devices.Store.SetInt(DoneKey, 1);
        _world.Devices.Trace.Record("practice", ("action", action));
    }

    private void Enter(Phase phase)
    {
        _phase = phase;
        _frames = 0;
    }

    private void Advance(World world)
    {
        var screen = world.Screen;
        int held = Quadrants.HeldMask(world.Input, Quadrants.Half(screen.Width), Quadrants.Half(screen.Height));
        _frames++;
        if (_phase is Phase.Approach or Phase.Wait)
        {
            // A key the target does not want answers at once, before the target has even arrived.
            int want = Targets[_index];
            _carried = _phase == Phase.Approach ? _carried & held : 0;
            int wrong = held & ~want & ~_carried;
            for (int s = 0; s < 4; s++)
            {
                _wrong[s] = (wrong & (1 << s)) != 0 ? WrongFrames : Math.Max(0, _wrong[s] - 1);
            }

            if (_phase == Phase.Approach && _frames >= ApproachFrames)
            {
                Enter(Phase.Wait);
            }

            if (_phase == Phase.Wait && held == want)
            {
                Enter(Phase.Shot);
                _idle = 0;
            }
        }
        else
        {
            for (int s = 0; s < 4; s++)
            {
                _wrong[s] = Math.Max(0, _wrong[s] - 1);
            }
        }

        if (_phase == Phase.Shot && _frames >= ShotFrames)
        {
            Enter(Phase.Pop);
        }
        else if (_phase == Phase.Pop && _frames >= PopFrames)
        {
            if (_index + 1 < Targets.Length)
            {
                _index++;
                _carried = held;
                Enter(Phase.Approach);
                ShowTarget();
            }
            else
            {
                Enter(Phase.End);
                ShowTarget();
            }
        }
        else if (_phase == Phase.End && _frames >= EndFrames)
        {
            Close("done");
        }
    }

    void ICardContent.Fill(Scene scene, GameObject root, Vector2 screen)
    {
        var mid = screen * 0.5f;
        float k = MathF.Min(screen.X / 720f, screen.Y / 1280f);
        float line = MathF.Min(680f, screen.X) - (40f * k);
        _sizes.Clear();

        // Opaque: what lies under it (the menu's words, the pause card's buttons) would read as part of the lesson.
        Ui.Image(scene, root, "Ground", mid, screen, new Color(0.05f, 0.05f, 0.1f));
        Ui.Label(scene, root, "Title", new Vector2(mid.X, screen.Y - (70f * k)), Title, 46f * k);
        _step = Line(scene, root, "Step", new Vector2(mid.X, screen.Y - (125f * k)), 28f * k, line);
        _step.Color = new Color(0.75f, 0.78f, 0.86f);
        var devices = _world.Devices;
        for (int s = 0; s < 4; s++)
        {
            var at = TileAt(s, screen, k);
            var tile = Ui.Image(scene, root, "Tile" + s, at, new Vector2(260f * k, 240f * k), SlotColours.Of(s).WithAlpha(0.2f));
            var image = tile.GetComponent<Image>()!;
            image.Sprite = new Sprite(SpriteNames.Panel);
            _tiles[s] = image;
            _keys[s] = Line(scene, tile, "Key", new Vector2(0f, 50f * k), 84f * k, 230f * k);
            Say(_keys[s], KeyLabels.Of(devices, s));
            var symbol = Ui.Image(scene, tile, "Symbol", new Vector2(0f, -40f * k), new Vector2(64f * k, 64f * k), Color.White);
            symbol.GetComponent<Image>()!.Sprite = new Sprite(SpriteNames.Colour[s]);
            Ui.Label(scene, tile, "Name", new Vector2(0f, -92f * k), SlotColours.Symbol[s], 26f * k);
        }

        var virus = Ui.Image(scene, root, "Virus", VirusAt(screen, k), new Vector2(150f * k, 150f * k), Color.White);
        virus.GetComponent<Image>()!.Sprite = new Sprite(SpriteNames.Virus);
        for (int s = 0; s < 4; s++)
        {
            var shot = Ui.Image(scene, root, "Shot" + s, TileAt(s, screen, k), new Vector2(34f * k, 34f * k), Color.White);
            var image = shot.GetComponent<Image>()!;
            image.Sprite = new Sprite(SpriteNames.Projectile[s]);
            shot.SetActive(false);
            _shots[s] = image;
        }

        _target = scene.CreateObject("Target", root);
        _prompt = Line(scene, root, "Prompt", new Vector2(mid.X, VirusAt(screen, k).Y - (140f * k)), 52f * k, line);
        _symbols = Line(scene, root, "Symbols", new Vector2(mid.X, VirusAt(screen, k).Y - (192f * k)), 28f * k, line);
        _answer = Line(scene, root, "Answer", new Vector2(mid.X, VirusAt(screen, k).Y - (234f * k)), 26f * k, line);
        _answer.Color = SlotColours.Fault;
        Ui.Button(scene, root, SkipControl, new Vector2(mid.X, 80f * k), new Vector2(200f * k, 72f * k), "Skip", new Color(0.85f, 0.85f, 0.85f), Skip);
        ShowTarget();
        Draw(_world);
    }

    /// <summary>The quadrant's tile, pushed a little away from the middle so the target's way down stays clear.</summary>
    private static Vector2 TileAt(int slot, Vector2 screen, float k)
    {
        var c = Quadrants.Centre(slot, (int)screen.X, (int)screen.Y);
        bool upper = slot is 2 or 3;
        return new Vector2(c.X, c.Y + ((upper ? 20f : -20f) * k));
    }

    private static Vector2 VirusAt(Vector2 screen, float k) => new(screen.X * 0.5f, (screen.Y * 0.5f) + (40f * k));

    /// <summary>Builds the current target's look and its words; called when the target changes.</summary>
    private void ShowTarget()
    {
        var target = _target;
        if (target == null || !target.Exists || target.Scene == null)
        {
            return;
        }

        for (int c = target.ChildCount - 1; c >= 0; c--)
        {
            target.GetChild(c).Destroy();
        }

        var devices = _world.Devices;
        if (_phase == Phase.End)
        {
            Say(_step, "Done: every colour and chord");
            Say(_prompt, "Well done!");
            Say(_symbols, _firstRun ? "Now the first level" : "Back to the game");
            return;
        }

        int want = Targets[_index];
        float k = MathF.Min(_world.Screen.Width / 720f, _world.Screen.Height / 1280f);
        var scene = target.Scene;
        int n = System.Numerics.BitOperations.PopCount((uint)want);
        var body = Ui.Image(scene, target, "Body", Vector2.Zero, new Vector2(124f * k, 124f * k), new Color(0.92f, 0.92f, 0.96f));
        body.GetComponent<Image>()!.Sprite = new Sprite(SpriteNames.TargetBase);
        int i = 0;
        foreach (int s in KeyWords.ReadingOrder)
        {
            if ((want & (1 << s)) == 0)
            {
                continue;
            }

            var offset = n == 1 ? Vector2.Zero : ColourOffset(n, i) * 120f * k;
            float size = (n == 1 ? 108f : 56f) * k;
            var colour = Ui.Image(scene, target, "Colour" + s, offset, new Vector2(size, size), Color.White);
            colour.GetComponent<Image>()!.Sprite = new Sprite(SpriteNames.Colour[s]);
            i++;
        }

        Say(_step, $"Step {(_index / 2) + 1} of 4: {StepNames[_index / 2]}");
        Say(_prompt, "Hold " + KeyWords.Keys(devices, want));
        Say(_symbols, KeyWords.Symbols(want));
    }

    private static Vector2 ColourOffset(int n, int i) => n switch
    {
        2 => new Vector2(i == 0 ? -0.22f : 0.22f, 0f),
        3 => i == 0 ? new Vector2(0f, 0.22f) : new Vector2(i == 1 ? -0.22f : 0.22f, -0.14f),
        _ => new Vector2((i % 2 == 0) ? -0.22f : 0.22f, i < 2 ? 0.22f : -0.22f),
    };

    /// <summary>Each frame: where the target and the shots are, and how the tiles are lit.</summary>
    private void Draw(World world)
    {
        var target = _target;
        if (target == null || !target.Exists)
        {
            return;
        }

        var screen = new Vector2(world.Screen.Width, world.Screen.Height);
        float k = MathF.Min(screen.X / 720f, screen.Y / 1280f);
        var virus = VirusAt(screen, k);
        var stop = virus + new Vector2(0f, 138f * k);
        var start = new Vector2(virus.X, screen.Y - (200f * k));
        int want = Wanted;
        float t = _phase == Phase.Approach ? Ease(_frames / (float)ApproachFrames) : 1f;
        target.LocalPosition = new Vector3(Vector2.Lerp(start, stop, t), 0f);
        float pop = _phase == Phase.Pop ? _frames / (float)PopFrames : 0f;
        float scale = 1f + (0.6f * pop);
        target.LocalScale = new Vector3(scale, scale, 1f);
        target.SetActive(_phase != Phase.End);
        for (int c = 0; c < target.ChildCount; c++)
        {
            if (target.GetChild(c).GetComponent<Image>() is { } image)
            {
                image.Color = image.Color.WithAlpha(1f - pop);
            }
        }

        int held = Quadrants.HeldMask(world.Input, Quadrants.Half(world.Screen.Width), Quadrants.Half(world.Screen.Height));
        int wrongHeld = 0;
        for (int s = 0; s < 4; s++)
        {
            bool wanted = (want & (1 << s)) != 0;
            bool on = (held & (1 << s)) != 0;
            float w = _wrong[s] / (float)WrongFrames;
            if (_tiles[s] is { } tile && tile.Exists)
            {
                // Wanted tiles pulse until held, the others stay dim; a wrong one is red, fading back once let go.
                float alpha = wanted ? (on ? 0.9f : 0.5f + (0.2f * MathF.Sin(_frames * 0.2f))) : 0.1f;
                var colour = Color.Lerp(SlotColours.Of(s), SlotColours.Fault, w);
                tile.Color = colour.WithAlpha(alpha + ((0.8f - alpha) * w));
                if (_keys[s] is { } key && key.Exists)
                {
                    key.Color = Color.White.WithAlpha(wanted || w > 0f ? 1f : 0.45f);
                }

                float shake = _wrong[s] > WrongFrames - 8 ? 10f * k * MathF.Sin(_wrong[s] * 2.2f) : 0f;
                tile.GameObject.LocalPosition = new Vector3(TileAt(s, screen, k) + new Vector2(shake, 0f), 0f);
            }

            if (_wrong[s] == WrongFrames)
            {
                wrongHeld |= 1 << s;
            }

            if (_shots[s] is { } shot && shot.Exists)
            {
                bool flying = _phase == Phase.Shot && wanted;
                shot.GameObject.SetActive(flying);
                if (flying)
                {
                    float f = _frames / (float)ShotFrames;
                    shot.GameObject.LocalPosition = new Vector3(Vector2.Lerp(TileAt(s, screen, k), stop, f), 0f);
                }
            }
        }

        // The words change only when the wrong keys held change; once let go they stay while the red fades.
        if (_phase is not (Phase.Approach or Phase.Wait))
        {
            _answered = 0;
            Say(_answer, "");
        }
        else if (wrongHeld != 0 && wrongHeld != _answered)
        {
            _answered = wrongHeld;
            Say(_answer, "Not " + KeyWords.Keys(world.Devices, wrongHeld).Replace(" + ", " and ", StringComparison.Ordinal) + ": let go of it");
        }
        else if (wrongHeld == 0 && !AnyWrong())
        {
            _answered = 0;
            Say(_answer, "");
        }
    }

    private bool AnyWrong()
    {
        for (int s = 0; s < 4; s++)
        {
            if (_wrong[s] > 0)
            {
                return true;
            }
        }

        return false;
    }

    private static float Ease(float t) => 1f - ((1f - t) * (1f - t));

    private Text Line(Scene scene, GameObject parent, string name, Vector2 at, float size, float width)
    {
        var label = Ui.Label(scene, parent, name, at, "", size);
        label.Size = new Vector2(width, size * 1.5f);
        _sizes[label] = size;
        return label;
    }

    private void Say(Text? label, string text)
    {
        if (label == null || !label.Exists)
        {
            return;
        }

        if (label.Value != text)
        {
            label.Value = text;
        }

        if (_sizes.TryGetValue(label, out float size))
        {
            label.FontSize = FitSize(text, size, label.Size.X);
        }
    }

    /// <summary>
    /// The size, or a smaller one at which the text surely fits one line of the width. No character of the game's
    /// typeface advances more than these fractions of the size (W the widest, then M, m and w).
    /// </summary>
    internal static float FitSize(string text, float size, float width)
    {
        float ems = 0f;
        foreach (char c in text)
        {
            ems += c switch
            {
                ' ' => 0.3f,
                'W' => 0.9f,
                'M' or 'm' or 'w' => 0.8f,
                _ => 0.75f,
            };
        }

        return ems * size <= width ? size : width / ems;
    }
}
