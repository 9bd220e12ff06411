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
/// The moments of a run. A failure: "Missed" with the keys and symbols of the target that got through, and the slots
/// marked on the scoreboard flashing, for the 3.5 s until the retry. A win: "Level N complete" with the score, from
/// the moment the last target is cleared, through the rest of the path and the half second before the next level.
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

    private readonly List<GameObject> _targets = new();
    private int _next = -1;
    private int _flash;
    private int _missed;
    private float _clock;
    private float _lineFont;

    /// <summary>The banner on screen: none, failed or won.</summary>
    internal string Kind { get; private set; } = "";

    protected override void Update()
    {
        var p = Player;
        if (p == null || !p.Exists)
        {
            return;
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

        Open("failed", "Missed " + keys + " (" + KeyWords.Symbols(mask) + ")");
    }

    private void ShowWon(Corona p)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // From the last clearance on, the win is certain and its score already known.
        int score = p.Outcome?.Score ?? p.ScoreNow;
        string title = "Level " + Game.level[Math.Clamp(Game.emh, 0, 2)].ToString(inv) + " complete";
        string line = "Score " + score.ToString(inv);
        Title!.Value = title;
        Title.Color = MenuUi.Accent;
        Line!.Value = line;
        Fit(Line);
        for (int k = 0; k < 4; k++)
        {
            Symbols[k].GameObject.SetActive(false);
        }

        Sound?.Play();
        Open("won", title + ", " + line.ToLowerInvariant());
    }

    /// <summary>A long line (keypad keys, several colours) gets a smaller font, so it stays inside the banner.</summary>
    private void Fit(Text label)
    {
        if (_lineFont == 0f)
        {
            _lineFont = label.FontSize;
        }

        label.FontSize = _lineFont * MathF.Min(1f, 18f / MathF.Max(1, label.Value.Length));
    }

    private void Open(string kind, string text)
    {
        Kind = kind;
        Panel!.GameObject.SetActive(true);
        // "kind" names the record itself, so the banner's kind goes under "result", as in the attempt record.
        World.Devices.Trace.Record("banner", ("result", kind), ("text", text));
    }
}
