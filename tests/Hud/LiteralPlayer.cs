using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Core;
using QuadShot.Gameplay.Run;
using QuadShot.Gameplay.Targets;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Input;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.UI;

namespace QuadShot.Tests.Hud;

/// <summary>
/// A new player who does exactly what the screen says: reads the hint on screen ("Hold U", "Hold F + U",
/// "Hold all four keys", "Now hold R", the practice's "Hold R + U"), holds the keys it names after a human's reaction time, and keeps holding until
/// another hint says otherwise. Once the first target is cleared and no hint is left, the bot plays the rest.
/// </summary>
internal sealed class LiteralPlayer
{
    /// <summary>Frames between a hint appearing and the keys being held: 0.6 s.</summary>
    private const int Reaction = 36;

    private const int FingerBase = 700;

    private readonly World _world;
    private string _heard = "";
    private int _heardAt;
    private int _frame;
    private int _mask;
    private GameObject? _first;

    public LiteralPlayer(World world) => _world = world;

    /// <summary>Each hint heard, in order.</summary>
    public List<string> Hints { get; } = new();

    /// <summary>Each set of quadrants held in turn, as a slot mask.</summary>
    public List<int> Held { get; } = new();

    public bool BotPlays { get; private set; }

    public void Describe(InputState input)
    {
        _frame++;
        var corona = _world.Scene.FindComponent<Corona>();
        if (_first == null && corona != null && corona.Go2)
        {
            _first = corona.MovingPart.GetChild(0).GetChild(0);
        }

        string hint = VisibleHint(_world.Scene);
        if (hint != _heard)
        {
            _heard = hint;
            _heardAt = _frame;
            if (hint.Length > 0)
            {
                Hints.Add(hint);
            }
        }

        if (!BotPlays && hint.Length == 0 && _first != null && FirstCleared())
        {
            BotPlays = true;
        }

        if (BotPlays)
        {
            Bot.Describe(_world, input);
            return;
        }

        if (hint.Length > 0 && _frame - _heardAt >= Reaction)
        {
            int m = Parse(hint);
            if (m != _mask)
            {
                _mask = m;
                Held.Add(m);
            }
        }

        var screen = _world.Screen;
        for (int k = 0; k < 4; k++)
        {
            if ((_mask & (1 << k)) != 0)
            {
                input.HoldFinger(FingerBase + k, Quadrants.Centre(k, screen.Width, screen.Height));
            }
        }
    }

    private bool FirstCleared()
    {
        if (!_first!.Exists)
        {
            return true;
        }

        var rush = _first.GetComponent<Rush>();
        return rush != null && rush.Exploded;
    }

    /// <summary>The keys a hint names, as a slot mask, by the bound key of each quadrant.</summary>
    private int Parse(string hint)
    {
        string keys = hint[(hint.IndexOf("old ", StringComparison.Ordinal) + 4)..];
        if (keys == "all four keys")
        {
            return 15;
        }

        int mask = 0;
        foreach (var key in keys.Split(" + "))
        {
            for (int k = 0; k < 4; k++)
            {
                if (KeyLabels.Of(_world.Devices, k) == key)
                {
                    mask |= 1 << k;
                }
            }
        }

        return mask;
    }

    /// <summary>The text on screen that tells the player what to hold, or empty; a card on top is read first.</summary>
    private static string VisibleHint(Scene scene)
    {
        for (int r = scene.RootCount - 1; r >= 0; r--)
        {
            string found = Find(scene.GetRoot(r));
            if (found.Length > 0)
            {
                return found;
            }
        }

        return "";
    }

    private static string Find(GameObject o)
    {
        if (!o.Exists || o.IsRemovalPending || !o.ActiveSelf)
        {
            return "";
        }

        var text = o.GetComponent<Text>();
        // The menu's tagline ("Hold the quadrants of each target's colours") names no key.
        if (text != null && (text.Value.StartsWith("Hold ", StringComparison.Ordinal) || text.Value.StartsWith("Now hold ", StringComparison.Ordinal))
            && !text.Value.StartsWith("Hold the ", StringComparison.Ordinal))
        {
            return text.Value;
        }

        for (int c = 0; c < o.ChildCount; c++)
        {
            string found = Find(o.GetChild(c));
            if (found.Length > 0)
            {
                return found;
            }
        }

        return "";
    }
}
