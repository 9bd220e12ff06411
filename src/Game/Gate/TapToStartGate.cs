/*
 * Runs the start gate frame by frame: held slot buttons fire, while fingers or a click are matched
 * against Tag to decide whether the run begins. TapGun sets the Go4 flags that firing reads;
 * touches and clicks pass through TouchSlots into v1 and iGunHome, and from there become the slot
 * text S. A match calls StartGame, which an animation event can also reach, and which reads S to
 * choose the buttons to press. Start has to come first, since it stores the screen halves used for
 * slots and the dead zone.
 */
using QuadShot.Gameplay;
using QuadShot.Gameplay.Core;
using QuadShot.Gameplay.Run;
using QuadShot.Gameplay.Targets;
using QuadShot.Platform.Animations;
using QuadShot.Platform.Audio;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Input;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.UI;

namespace QuadShot.Gameplay.Gate;

/// <summary>The gate's behaviour: held slot buttons fire, held fingers (or a click) on the first target's slots open it.</summary>
public sealed partial class TapToStart
{
    private const float FireInterval = 0.15f;
    private const int HolderChild = 19;

    private Corona? _corona;

    protected override void Start()
    {
        Touch = true;
        sw = Quadrants.Half(Screen.Width);
        sh = Quadrants.Half(Screen.Height);
        v0 = new System.Numerics.Vector2(sw, sh);
    }

    protected override void Update()
    {
        FireHeldSlots();
        // Firing comes before this test, so an open gate still shoots but no longer judges input.
        if (TapOpen)
        {
            return;
        }

        T = "";
        var input = Input;
        int c = input.TouchCount;
        if (c >= 1 && Touch)
        {
            EvaluateTouches(input, c);
        }
        else
        {
            EvaluateClick(input);
        }
    }

    private void FireHeldSlots()
    {
        float now = Time.GameTime;
        // One timer serves all four slots: a volley at 1.00 sets times to 1.15, and the next waits
        // for a frame later than that.
        if (!(times < now))
        {
            return;
        }

        for (int k = 0; k < 4; k++)
        {
            if (!Go4[k] || GameObject.IsNone(GunHome[k]))
            {
                continue;
            }

            Gun[k] = SlotFire.Fire(Scene, GunHome[k], Part[k]);
            GunLife[k] = Gun[k];
        }

        // Moves on even when no slot was held, so a fresh press can wait up to one interval for
        // its first shot.
        times = now + FireInterval;
    }

    private void EvaluateTouches(IInput input, int c)
    {
        var player = PlayerSlots();
        float deadZone = sh * 0.125f;

        var touches = new TouchSlots(v1, iGunHome, sw, sh);
        foreach (int i in touches.Held(input))
        {
            // A touch on the settings button ends the evaluation before its slot is taken.
            touches.Remember(i, input.GetTouch(i).Position);
            if (System.Numerics.Vector2.Distance(v2, v1[i]) < deadZone)
            {
                // Leaves before S is compared, so a finger within the dead zone around v2 keeps
                // the gate shut this frame.
                return;
            }

            touches.Assign(i);
            if (player != null)
            {
                player[i] = iGunHome[i];
            }

            T = SlotText.Of(iGunHome[i]);
            // With two to four touches the text is built from the first entries of iGunHome, not
            // from i; earlier passes may mix in slots of a former frame, and the last pass
            // decides.
            switch (c)
            {
                case 2:
                    T = SlotText.Of(iGunHome[0], iGunHome[1]);
                    break;
                case 3:
                    T = SlotText.Of(iGunHome[0], iGunHome[1], iGunHome[2]);
                    break;
                case 4:
                    T = SlotText.All;
                    break;
            }

            // A mask has no order or repeats, so fingers on slots 2 then 0 give the same S as 0
            // then 2.
            S = SlotText.Set(SlotText.MaskOf(T));
        }

        if (S == Tag)
        {
            StartGame();
        }
    }

    private void EvaluateClick(IInput input)
    {
        if (!input.PointerDown)
        {
            return;
        }

        var touches = new TouchSlots(v1, iGunHome, sw, sh);
        touches.Remember(0, input.PointerPosition);
        if (System.Numerics.Vector2.Distance(v2, v1[0]) < sh * 0.125f)
        {
            return;
        }

        touches.Assign(0);
        var player = PlayerSlots();
        if (player != null)
        {
            player[0] = iGunHome[0];
        }

        T = SlotText.Of(iGunHome[0]);
        // S keeps just the clicked slot, so StartGame presses that one button even if Tag lists
        // more.
        S = T;

        // Only the lowest digit of the first target's set is compared: one click opens a gate of several colours.
        if (Tag.Length > 0 && T.Length == 1 && T[0] == Tag[0])
        {
            StartGame();
        }
    }

    /// <summary>
    /// Looks the Corona up until it is found, then reuses it; null means the caller skips copying
    /// slots to the player.
    /// </summary>
    private int[]? PlayerSlots()
    {
        if (_corona == null && !GameObject.IsNone(corona))
        {
            _corona = corona!.GetComponent<Corona>();
        }

        return _corona?.iGunHome;
    }

    /// <summary>Opens the gate: marks the held slot buttons pressed, raises the start flag and removes the gate.</summary>
    public void StartGame()
    {
        for (int k = 0; k < 4; k++)
        {
            var anim = Button[k];
            if (anim == null)
            {
                continue;
            }

            var holder = anim.GameObject.GetChild(HolderChild);
            holder.GetChild(1).SetActive(false);
            holder.GetChild(0).SetActive(false);
            anim.WrapMode = WrapMode.Once;
        }

        var set = S ?? "";
        for (int j = 0; j < set.Length; j++)
        {
            int d = set[j] - '0';
            // The unsigned cast rejects both ends in one test: '2' gives 2, while '/' gives -1,
            // which wraps to a huge value and is skipped.
            if ((uint)d >= 4 || Button[d] == null)
            {
                continue;
            }

            Button[d].Play(SlotText.PressClip[d]);
            Button[d].GameObject.Tag = "P";
        }

        for (int k = 0; k < 4; k++)
        {
            Go4[k] = false;
        }

        // The tutorial overlay polls this flag and closes itself once it is up.
        Game.StartGame = true;
        World.Devices.Vibration.Vibrate(20, -1, false);
        GameObject.Destroy();
    }

    public void Button0(int i) => PlayButton(0, i);

    public void Button1(int i) => PlayButton(1, i);

    public void Button2(int i) => PlayButton(2, i);

    public void Button3(int i) => PlayButton(3, i);

    private void PlayButton(int k, int i)
    {
        // Only 0, 1 and 2 choose a clip; any other argument leaves the button's animation alone.
        var clip = i switch
        {
            0 => SlotText.ButtonClip[k],
            1 => SlotText.PressClip[k],
            2 => SlotText.ReleaseClip[k],
            _ => null,
        };
        if (clip != null)
        {
            Button[k]?.Play(clip);
        }
    }

    protected override void OnAnimationEvent(string function, int argument)
    {
        // Events arrive by method name, so renaming one of these methods also changes the name its
        // clips must send.
        switch (function)
        {
            case nameof(Button0): Button0(argument); break;
            case nameof(Button1): Button1(argument); break;
            case nameof(Button2): Button2(argument); break;
            case nameof(Button3): Button3(argument); break;
            case nameof(StartGame): StartGame(); break;
        }
    }
}
