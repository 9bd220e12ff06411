using QuadShot.Gameplay;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Core;
using QuadShot.Gameplay.Gate;
using QuadShot.Gameplay.Run;
using QuadShot.Gameplay.Scenes;
using QuadShot.Gameplay.Targets;
using QuadShot.Gameplay.Templates;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Input;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.UI;
using QuadShot.Platform.Rendering;

namespace QuadShot.Gameplay.Hud;

/// <summary>
/// What to hold, while the gate waits: the first target's quadrants ringed in full colour with their keys, the others
/// dimmed, "Hold F + J" in the middle, and a quadrant held against the hint flashes and shakes at once. Silent while
/// the tutorial speaks. After the start, until the first target is done, it hands over ("Now hold J") whenever the
/// held quadrants are not the first target's: after the tutorial's "Hold all four keys", say.
/// </summary>
public sealed class GateGuide : Behaviour
{
    private const float WrongTime = 0.35f;
    private const float ShakeTime = 0.3f;

    // The level label's end next to an upper ring, from the label's centre (its ends bend down), and the ring's gap there.
    private const float RingGap = 64f;
    private static readonly System.Numerics.Vector2 LabelEnd = new(95f, -20f);

    public Corona? Player;
    public Image[] Veils = new Image[4];
    public Image[] Glows = new Image[4];
    public Image[] Rings = new Image[4];
    public Image[] Badges = new Image[4];
    public Image? Strip;
    public Text? Prompt;

    private readonly float[] _wrong = new float[4];
    private readonly float[] _shake = new float[4];
    private int _want = -1;
    private string _hold = "";
    private string _now = "";
    private GameObject? _first;
    private bool _firstDone;
    private bool _gateQuiet;
    private float _clock;
    private Mode _shown = (Mode)(-1);

    private enum Mode
    {
        None,
        Gate,
        HandOver,
    }

    protected override void Start() => Show(Mode.None);

    protected override void Update()
    {
        var p = Player;
        if (p == null || !p.Exists)
        {
            Show(Mode.None);
            return;
        }

        if (_want < 0 && p.Go2)
        {
            Prepare(p);
        }

        float dt = Time.DeltaTime;
        _clock += dt;
        var mode = Pick(p);
        int wrong = 0;
        if (mode != Mode.None)
        {
            wrong = Wrong();
        }

        for (int k = 0; k < 4; k++)
        {
            _wrong[k] = (wrong & (1 << k)) != 0 ? WrongTime : MathF.Max(0f, _wrong[k] - dt);
            _shake[k] = MathF.Max(0f, _shake[k] - dt);
        }

        Show(mode);
        if (mode != Mode.None)
        {
            Animate();
        }
    }

    /// <summary>The words and ring labels again from the bindings as they are now (after a rebinding, under a card).</summary>
    public void Relabel()
    {
        if (_want < 0)
        {
            return;
        }

        string keys = KeyWords.Keys(World.Devices, _want);
        _hold = "Hold " + keys;
        _now = "Now hold " + keys;
        for (int k = 0; k < 4; k++)
        {
            var key = Badges[k].GameObject.GetChild(0).GetComponent<Text>()!;
            key.Value = KeyLabels.Of(World.Devices, k);
        }

        if (Prompt != null)
        {
            Prompt.Value = _shown == Mode.HandOver ? _now : _hold;
        }
    }

    private void Prepare(Corona p)
    {
        _want = SlotText.MaskOf(p.n1);
        _first = p.MovingPart.ChildCount > 0 && p.MovingPart.GetChild(0).ChildCount > 0 ? p.MovingPart.GetChild(0).GetChild(0) : null;
        Relabel();

        // The gate's own prompt and the markers' words give way to this guide; the markers themselves stay.
        var gate = p.TapToStart;
        if (!GameObject.IsNone(gate) && gate!.ChildCount > 2)
        {
            gate.GetChild(2).SetActive(false);
        }

        if (!GameObject.IsNone(gate) && gate!.ChildCount > 0)
        {
            OpenUpperRings(gate.GetChild(0).Position);
        }

        for (int k = 0; k < 4; k++)
        {
            var marker = p.TxM[k]?.GetChild(19).GetChild(0);
            if (marker != null && marker.ChildCount > 0)
            {
                marker.GetChild(0).SetActive(false);
            }
        }
    }

    /// <summary>
    /// The upper rings leave a gap where the gate's curved level label runs across them ("15 LEVEL": its "1" over
    /// the upper left ring, its "L" over the upper right), so the label reads whole.
    /// </summary>
    private void OpenUpperRings(System.Numerics.Vector3 label)
    {
        for (int k = 2; k < 4; k++)
        {
            var ring = Rings[k];
            var centre = ring.GameObject.Position;
            var end = label + new System.Numerics.Vector3(ButtonTemplate.Outward(k).X * LabelEnd.X, LabelEnd.Y, 0f);
            float toward = MathF.Atan2(end.X - centre.X, end.Y - centre.Y) * 180f / MathF.PI;

            // Drawn clockwise from the gap's far side round to its near one.
            ring.FillMethod = FillMethod.Radial;
            ring.FillAmount = 1f - (RingGap / 360f);
            float from = toward + (RingGap * 0.5f);
            ring.GameObject.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, -from * MathF.PI / 180f);
        }
    }

    private Mode Pick(Corona p)
    {
        if (_want < 0 || p.Ended || !p.Go2)
        {
            return Mode.None;
        }

        bool started = p.Go3 || Game.StartGame;
        if (!started)
        {
            // One voice at a time: while the tutorial runs, its hints lead; the open settings panel is not covered.
            return TutorialUp(p) || PanelOpen(p) ? Mode.None : Mode.Gate;
        }

        if (!_gateQuiet)
        {
            // Whoever started the run, the waiting gate's labels are done with.
            _gateQuiet = true;
            var gate = p.TapToStart;
            if (!GameObject.IsNone(gate))
            {
                for (int c = 0; c < gate!.ChildCount; c++)
                {
                    gate.GetChild(c).SetActive(false);
                }
            }
        }

        if (!_firstDone && FirstDone())
        {
            _firstDone = true;
        }

        if (_firstDone || !p.Go3)
        {
            return Mode.None;
        }

        return Quadrants.HeldMask(Input, p.sw, p.sh) == _want ? Mode.None : Mode.HandOver;
    }

    private static bool PanelOpen(Corona p) =>
        !GameObject.IsNone(p.TapToStart) && p.TapToStart!.GetComponent<TapToStart>() is { TapOpen: true };

    private static bool TutorialUp(Corona p) => !GameObject.IsNone(p.Hands) && !p.Hands!.IsRemovalPending;

    private bool FirstDone()
    {
        if (GameObject.IsNone(_first))
        {
            return true;
        }

        var rush = _first!.GetComponent<Rush>();
        return rush != null && rush.Exploded;
    }

    /// <summary>Quadrants held against the hint; a finger that lands there this frame also starts a shake.</summary>
    private int Wrong()
    {
        var p = Player!;
        var input = Input;
        int mask = 0;
        for (int j = 0; j < input.TouchCount; j++)
        {
            var t = input.GetTouch(j);
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                continue;
            }

            int s = Quadrants.Slot(t.Position, p.sw, p.sh, -1);
            if (s < 0 || (_want & (1 << s)) != 0)
            {
                continue;
            }

            mask |= 1 << s;
            if (t.Phase == TouchPhase.Began)
            {
                _shake[s] = ShakeTime;
            }
        }

        return mask;
    }

    private void Show(Mode mode)
    {
        if (mode == _shown)
        {
            return;
        }

        _shown = mode;
        bool on = mode != Mode.None;
        for (int k = 0; k < 4; k++)
        {
            bool target = (_want & (1 << k)) != 0;
            Veils[k].GameObject.SetActive(on && !target);
            Glows[k].GameObject.SetActive(on && target);
            Rings[k].GameObject.SetActive(on && target);
            Badges[k].GameObject.SetActive(on && target);
        }

        Strip!.GameObject.SetActive(on);
        Prompt!.Value = mode == Mode.HandOver ? _now : _hold;
    }

    private void Animate()
    {
        float pulse = 0.5f + (0.5f * MathF.Sin(_clock * 6f));
        for (int k = 0; k < 4; k++)
        {
            if ((_want & (1 << k)) != 0)
            {
                float s = 1f + (0.08f * pulse);
                Rings[k].GameObject.LocalScale = new System.Numerics.Vector3(s, s, 1f);
                Glows[k].Color = SlotColours.Of(k).WithAlpha(0.1f + (0.14f * pulse));
                continue;
            }

            // A wrong quadrant answers at once: red while held, fading after, and a shake when the finger lands.
            float w = _wrong[k] / WrongTime;
            Veils[k].Color = Color.Lerp(MenuUi.Night, SlotColours.Fault, w).WithAlpha(0.5f + (0.15f * w));
            var at = RunOverlay.VeilAt(k, Screen.Width, Screen.Height);
            float shake = _shake[k] > 0f ? 14f * MathF.Sin(_shake[k] * 70f) * (_shake[k] / ShakeTime) : 0f;
            Veils[k].GameObject.LocalPosition = at + new System.Numerics.Vector3(shake, 0f, 0f);
        }
    }
}
