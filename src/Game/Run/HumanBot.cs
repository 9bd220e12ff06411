using QuadShot.Gameplay.Core;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Input;

namespace QuadShot.Gameplay.Run;

/// <summary>
/// A player with a person's hands, for measuring how hard a level is: it wants what the bot wants (the next target's
/// slots), but its fingers change chords 200 to 300 ms after the wanted set changes, and now and then one finger lands
/// on the wrong quadrant. It notices a wrong chord only when the target touches the player and does not burst, and
/// corrects it after another reaction. Seeded: the same seed plays the same attempt. These figures are fixed: the
/// difficulty model is fitted to what this player does, never the other way round.
/// </summary>
public sealed class HumanBot
{
    /// <summary>Fastest change of chord, in real seconds.</summary>
    public const float ReactionMin = 0.20f;

    /// <summary>Slowest change of chord, in real seconds.</summary>
    public const float ReactionMax = 0.30f;

    /// <summary>Chance that one finger of a new chord lands on a quadrant outside it (or, for all four, misses).</summary>
    public const double WrongFingerChance = 0.05;

    private const int FingerBase = 9100;

    private readonly Random _random;
    private readonly float _step;
    private Scene? _scene;
    private Corona? _player;
    private int _held;
    private bool _lifted;
    private int _intent;
    private int _aimedAt = -1;
    private int _timer = -1;

    /// <param name="seed">The attempt's seed.</param>
    /// <param name="step">Real seconds per frame of the host, to turn reaction times into frames.</param>
    public HumanBot(int seed, float step)
    {
        _random = new Random(seed);
        _step = step;
    }

    /// <summary>Wrong chords pressed so far (each one corrected later, if the attempt lasts).</summary>
    public int WrongChords { get; private set; }

    /// <summary>Fills the frame's held fingers; call between <see cref="InputState.BeginFrame"/> and EndFrame.</summary>
    public void Describe(World world, InputState input)
    {
        if (Bot.CloseCard(world, input))
        {
            return;
        }

        Think(world);
        var screen = world.Screen;
        if (_lifted)
        {
            // One frame without fingers between chords, so the new fingers land as new touches.
            _lifted = false;
            return;
        }

        for (int d = 0; d < 4; d++)
        {
            if ((_held & (1 << d)) != 0)
            {
                input.HoldFinger(FingerBase + d, Quadrants.Centre(d, screen.Width, screen.Height));
            }
        }
    }

    private void Think(World world)
    {
        var scene = world.Scene;
        if (!ReferenceEquals(_scene, scene))
        {
            _scene = scene;
            _player = scene.FindComponent<Corona>();
            _held = 0;
            _intent = 0;
            _aimedAt = -1;
            _timer = -1;
        }

        var c = _player;
        if (c == null || !c.Exists || !c.Go2 || c.Ended)
        {
            _held = 0;
            return;
        }

        if (!c.Go3 && !Game.StartGame)
        {
            // The gate waits for the fingers: no hurry there, and the player looks before pressing.
            Press(Bot.GateMask(c));
            return;
        }

        var next = Bot.NextTarget(c.MovingPart);
        int want = SlotText.MaskOf(next?.Name ?? "");
        if (want == 0)
        {
            return;
        }

        _intent = want;
        if (_held == _intent)
        {
            _timer = -1;
            return;
        }

        if (_timer < 0)
        {
            // A new set is seen at once; a wrong chord only once its target touches and does not burst.
            bool seen = _aimedAt != _intent || next!.Tag == "V";
            if (!seen)
            {
                return;
            }

            _timer = ReactionFrames();
        }

        if (_timer > 0)
        {
            _timer--;
            return;
        }

        _timer = -1;
        bool first = _aimedAt != _intent;
        _aimedAt = _intent;
        Press(first ? Slip(_intent) : _intent);
    }

    private void Press(int mask)
    {
        if (mask == _held)
        {
            return;
        }

        if (_held != 0)
        {
            _lifted = true;
        }

        _held = mask;
    }

    private int ReactionFrames()
    {
        double seconds = ReactionMin + ((ReactionMax - ReactionMin) * _random.NextDouble());
        return Math.Max(1, (int)Math.Round(seconds / _step));
    }

    /// <summary>The chord the fingers make for a wanted set: now and then one finger on the wrong quadrant.</summary>
    private int Slip(int want)
    {
        int fingers = System.Numerics.BitOperations.PopCount((uint)want);
        for (int f = 0; f < fingers; f++)
        {
            if (_random.NextDouble() >= WrongFingerChance)
            {
                continue;
            }

            WrongChords++;
            int off = NthSlot(want, _random.Next(fingers));
            int free = 15 & ~want;
            if (free == 0)
            {
                return want & ~(1 << off);
            }

            int on = NthSlot(free, _random.Next(System.Numerics.BitOperations.PopCount((uint)free)));
            return (want & ~(1 << off)) | (1 << on);
        }

        return want;
    }

    private static int NthSlot(int mask, int n)
    {
        for (int d = 0; d < 4; d++)
        {
            if ((mask & (1 << d)) != 0 && n-- == 0)
            {
                return d;
            }
        }

        return 0;
    }
}
