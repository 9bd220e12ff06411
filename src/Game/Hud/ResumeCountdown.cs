using System.Numerics;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Run;
using QuadShot.Gameplay.Scenes;
using QuadShot.Gameplay.Services.Clients;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;
using QuadShot.Platform.UI;

namespace QuadShot.Gameplay.Hud;

/// <summary>
/// A grace after every pause of a moving level: once the pause card or another card has closed, or the window has its
/// focus back, "3", "2", "1" count down over the still-held world for about a second and a half, so the player can set
/// their hands (held keys light their quadrants meanwhile); then the world runs on. It is a hold like a card, so the
/// frames it holds are held frames in a replay too, and its length is counted in frames from the last step's length,
/// which a replay gives back exactly.
/// </summary>
public sealed class ResumeCountdown : IWorldHold
{
    /// <summary>Why the world is held while the countdown runs (the pause trace's "why").</summary>
    public const string Reason = "countdown";

    public const float Seconds = 1.5f;

    private const int MinFrames = 45;
    private const int MaxFrames = 360;

    private readonly World _world;
    private bool _armed;
    private int _frames;
    private int _left;
    private GameObject? _root;
    private Text? _digit;

    private ResumeCountdown(World world)
    {
        _world = world;
        world.AddHold(this);
    }

    /// <summary>Frames still to count, 0 when no countdown runs.</summary>
    public int FramesLeft => _left;

    /// <summary>The digit on screen, "3" to "1", or "" when none is shown.</summary>
    public string Shown => _digit?.Value ?? "";

    /// <summary>
    /// Why the world is held. A countdown armed under a card begins when that card has gone: asked once a frame by the
    /// host before the frame runs, so the first frame after the card is already held.
    /// </summary>
    public string? HoldReason
    {
        get
        {
            if (OverlayCards.Top(_world) != null)
            {
                // The card's own hold says why.
                return null;
            }

            if (_left == 0 && _armed)
            {
                _armed = false;
                Begin();
            }

            return _left > 0 ? Reason : null;
        }
    }

    /// <summary>The world's countdown, made (and its hold added) the first time it is asked for.</summary>
    public static ResumeCountdown For(World world) => world.Service(static w => new ResumeCountdown(w));

    /// <summary>The window had its focus back: a moving level counts down before it runs on.</summary>
    public static void AfterFocus(World world) => For(world).Begin();

    void IWorldHold.HeldStep(World world)
    {
        if (OverlayCards.Top(world) != null)
        {
            // A card over the countdown (paused again) starts it afresh once that card has gone.
            _armed |= _left > 0 || Moving(world);
            _left = 0;
            Hide();
            return;
        }

        if (_left == 0)
        {
            return;
        }

        // Held frames _frames down to 1: a third of them each for "3", "2" and "1".
        string digit = ((((_left * 3) + _frames - 1) / _frames)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        _left--;
        Show(world, digit);
    }

    private void Begin()
    {
        if (!Moving(_world))
        {
            return;
        }

        // About 1.5 s at the rate the level was running; a first frame or a stall counts as 60 frames a second.
        float step = _world.Time.UnscaledDeltaTime;
        int frames = step > 0f && float.IsFinite(step) ? (int)MathF.Round(Seconds / step) : (int)(Seconds * 60f);
        _frames = Math.Clamp(frames, MinFrames, MaxFrames);
        _left = _frames;
    }

    /// <summary>True while a level's path is moving: at the gate or after the run's end there is nothing to catch.</summary>
    private static bool Moving(World world)
    {
        var p = world.Scene.FindComponent<Corona>();
        return p != null && p.Exists && p.Go && p.Go2 && !p.Ended;
    }

    private void Show(World world, string digit)
    {
        var scene = world.Scene;
        if (GameObject.IsNone(_root) || _root!.Scene != scene)
        {
            var root = scene.CreateObject("Countdown");
            root.AddComponent<Canvas>().SortOrder = RunOverlay.SortOrder + 1;
            float k = MathF.Min(world.Screen.Width / 720f, world.Screen.Height / 1280f);
            var mid = new Vector2(world.Screen.Width * 0.5f, world.Screen.Height * 0.5f);
            // Below the virus, where the path has been: what comes next stays in sight while the hands are set.
            var at = new Vector2(mid.X, mid.Y - (410f * k));
            Ui.Image(scene, root, "Back", at, new Vector2(200f * k, 200f * k), MenuUi.Night.WithAlpha(0.8f)).GetComponent<Image>()!.Sprite = new Sprite(SpriteNames.Panel);
            _digit = Ui.Label(scene, root, "Digit", at, "", 140f * k);
            _digit.Size = new Vector2(200f * k, 200f * k);
            _digit.Color = MenuUi.Accent;

            // The first frame the world runs again takes the count away, before it is drawn.
            root.AddComponent<View>().Countdown = this;
            _root = root;
        }

        _digit!.Value = digit;
    }

    internal void Hide()
    {
        if (!GameObject.IsNone(_root) && _root!.Scene != null)
        {
            _root.SetActive(false);
            _root.Destroy();
        }

        _root = null;
        _digit = null;
    }

    /// <summary>Runs only in frames the world steps: by then the count is over.</summary>
    private sealed class View : Behaviour
    {
        public ResumeCountdown? Countdown;

        protected override void Update()
        {
            if (Countdown is { FramesLeft: 0 } c)
            {
                c.Hide();
            }
        }
    }
}
