using System.Numerics;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Core;
using QuadShot.Gameplay.Run;
using QuadShot.Gameplay.Scenes;
using QuadShot.Gameplay.Targets;
using QuadShot.Platform.Audio;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;
using QuadShot.Platform.Rendering;

namespace QuadShot.Gameplay.Hud;

/// <summary>
/// The moments of a run. A failure: "Missed" with the keys and symbols of the target that got through, how far along
/// the path the attempt got, and the slots marked on the scoreboard flashing, for the 3.5 s until the retry. A win:
/// "Level N complete" with the score, from the moment the last target is cleared, through the rest of the path and the
/// half second before the next level, over a results panel (score, the level's best, attempts, the level's time). The
/// win that uses up a difficulty's levels says so ("All Easy levels cleared", with the difficulty's totals) and points
/// to the next difficulty in the settings panel; a repeat after that is a "bonus run". It only reads the run, and its
/// score is the run's own (the path's points over the retries), worked out as the win does and never written back.
/// </summary>
public sealed class Banner : Behaviour
{
    private const float SymbolStep = 84f;

    public Corona? Player;
    public AudioSource? Sound;
    public Image[] Flashes = new Image[4];
    public Image? Panel;
    public Text? Title;
    public Text? Line;
    public Image[] Symbols = new Image[4];
    public Text? Extra;
    public RunHud? Hud;
    public Image? Results;
    public Text[] ResultLines = new Text[5];

    private readonly List<GameObject> _targets = new();
    private int _next = -1;
    private int _flash;
    private int _missed;
    private float _clock;
    private float _lineFont;
    private float _titleFont;
    private float _runTime;

    /// <summary>The banner on screen: none, failed or won.</summary>
    internal string Kind { get; private set; } = "";

    protected override void Update()
    {
        var p = Player;
        if (p == null || !p.Exists)
        {
            return;
        }

        if (Kind.Length == 0 && p.Go3)
        {
            // The level's time is the player's: real seconds from the start to the last clearance.
            _runTime += Time.UnscaledDeltaTime;
        }

        if (Kind.Length == 0)
        {
            if (p.Outcome is { Won: false } failed)
            {
                ShowFailed(failed);
            }
            else if (p.Outcome is { Won: true } || (p.Go3 && AllCleared(p)))
            {
                ShowWon(p);
            }
        }

        if (_flash != 0)
        {
            _clock += Time.DeltaTime;
            float a = 0.18f + (0.3f * (0.5f + (0.5f * MathF.Cos(_clock * 9f))));
            for (int k = 0; k < 4; k++)
            {
                if ((_flash & (1 << k)) != 0)
                {
                    Flashes[k].Color = SlotColours.Fault.WithAlpha(a);
                }
            }
        }
    }

    /// <summary>True once every target placed on the path has been cleared; the list is taken once, after the set-up.</summary>
    private bool AllCleared(Corona p)
    {
        if (_next < 0)
        {
            _next = 0;
            var moving = p.MovingPart;
            for (int s = 0; s < moving.ChildCount; s++)
            {
                var seg = moving.GetChild(s);
                for (int t = 0; t < seg.ChildCount; t++)
                {
                    var target = seg.GetChild(t);
                    if (target.Exists && !target.IsRemovalPending && (target.Tag == "C" || target.Tag == "V"))
                    {
                        _targets.Add(target);
                    }
                }
            }
        }

        while (_next < _targets.Count && Cleared(_targets[_next]))
        {
            _next++;
        }

        return _next >= _targets.Count;
    }

    private static bool Cleared(GameObject target)
    {
        if (GameObject.IsNone(target))
        {
            return true;
        }

        var rush = target.GetComponent<Rush>();
        return rush != null && rush.Exploded;
    }

    /// <summary>A failure's keys again from the bindings as they are now (after a rebinding under the pause card).</summary>
    public void Relabel()
    {
        if (Kind == "failed" && Line != null)
        {
            Line.Value = MissedKeys();
            Fit(Line);
        }
    }

    // A marked slot that is not the target's fired a wrong colour at it: say so beside the keys.
    private string MissedKeys()
    {
        var devices = World.Devices;
        int extra = _flash & ~_missed;
        string keys = KeyWords.Keys(devices, _missed);
        return extra != 0 ? keys + ", not " + KeyWords.Keys(devices, extra) : keys;
    }

    private void ShowFailed(AttemptOutcome failed)
    {
        int mask = SlotText.MaskOf(failed.Missed?.Name ?? "");
        var devices = World.Devices;

        // The slots the scoreboard marked: the target's colours, and a wrong colour that was fired at it.
        _flash = 0;
        for (int k = 0; k < 4; k++)
        {
            if (failed.Row[k] == -1)
            {
                _flash |= 1 << k;
            }
        }

        _missed = mask;
        string keys = MissedKeys();

        Title!.Value = "Missed";
        Title.Color = SlotColours.Fault;
        Line!.Value = keys;
        Fit(Line);
        int n = 0;
        foreach (int k in KeyWords.ReadingOrder)
        {
            n += (mask >> k) & 1;
        }

        float x = -(n - 1) * SymbolStep * 0.5f * (Screen.Width / 720f);
        foreach (int k in KeyWords.ReadingOrder)
        {
            bool on = (mask & (1 << k)) != 0;
            Symbols[k].GameObject.SetActive(on);
            if (on)
            {
                var at = Symbols[k].GameObject.LocalPosition;
                Symbols[k].GameObject.LocalPosition = new Vector3(x, at.Y, 0f);
                x += SymbolStep * (Screen.Width / 720f);
            }
        }

        var p = Player!;
        int percent = p.vCount > 1 ? Math.Clamp(failed.Point * 100 / (p.vCount - 1), 0, 100) : 0;
        Extra!.Value = percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "% of the path";
        Extra.GameObject.SetActive(true);
        Open("failed", "Missed " + keys + " (" + KeyWords.Symbols(mask) + ")");
    }

    private void ShowWon(Corona p)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var world = World;
        // From the last clearance on, the win is certain and its score already known.
        int score = p.Outcome?.Score ?? p.ScoreNow;
        int attempts = Hud?.Number ?? 1;
        int before = LevelRecords.Best(world);
        int best = LevelRecords.Record(world, score, attempts);
        bool bonus = LevelRecords.IsBonusRun(world);
        bool ending = !bonus && LevelRecords.UsesUpDifficulty(world);
        int e = Math.Clamp(Game.emh, 0, 2);
        string title = bonus ? "Bonus run complete" : "Level " + Game.level[e].ToString(inv) + " complete";
        string line = "Score " + score.ToString(inv);
        Extra!.GameObject.SetActive(false);
        if (ending)
        {
            var (won, tries, sum) = LevelRecords.Totals(world);
            title = "All " + LevelRecords.Names[e] + " levels cleared";
            line = won.ToString(inv) + (won == 1 ? " level" : " levels") + " won in " + tries.ToString(inv) + (tries == 1 ? " attempt" : " attempts");
            Extra.Value = "Best scores " + sum.ToString(inv) + " in all";
            Extra.GameObject.SetActive(true);
        }

        Title!.Value = title;
        Title.Color = MenuUi.Accent;
        Fit(Title, ref _titleFont, 19f);
        Line!.Value = line;
        Fit(Line);
        for (int k = 0; k < 4; k++)
        {
            Symbols[k].GameObject.SetActive(false);
        }

        ResultLines[0].Value = "Score " + score.ToString(inv);
        ResultLines[1].Value = before < 0 || score > before ? "Best " + best.ToString(inv) + " (new)" : "Best " + best.ToString(inv);
        ResultLines[2].Value = (attempts == 1 ? "Attempt " : "Attempts ") + attempts.ToString(inv);
        ResultLines[3].Value = "Time " + _runTime.ToString("0.0", inv) + " s";
        ResultLines[4].Value = bonus || ending ? NextWords(world) : "";
        Results!.GameObject.SetActive(true);

        Sound?.Play();
        Open("won", title + ", " + line.ToLowerInvariant());
    }

    /// <summary>Where to go once a difficulty is done: its settings panel's own difficulty buttons.</summary>
    private string NextWords(World world)
    {
        int next = LevelRecords.NextDifficulty(world);
        if (next < 0)
        {
            return "Every difficulty cleared";
        }

        var settings = Player?.SettingsButton;
        var panel = GameObject.IsNone(settings) ? null : settings!.GetComponent<Menu.SettingsButton>();
        string name = panel != null ? NextDifficultyPointer.ButtonName(panel, next) : LevelRecords.Names[next];
        return "Next: " + name + ", in Settings";
    }

    /// <summary>A long line (keypad keys, several colours) gets a smaller font, so it stays inside the banner.</summary>
    private void Fit(Text label) => Fit(label, ref _lineFont, 18f);

    private static void Fit(Text label, ref float font, float chars)
    {
        if (font == 0f)
        {
            font = label.FontSize;
        }

        label.FontSize = font * MathF.Min(1f, chars / MathF.Max(1, label.Value.Length));
    }

    private void Open(string kind, string text)
    {
        Kind = kind;
        Panel!.GameObject.SetActive(true);
        // "kind" names the record itself, so the banner's kind goes under "result", as in the attempt record.
        World.Devices.Trace.Record("banner", ("result", kind), ("text", text));
    }
}
