using QuadShot.Gameplay;
using QuadShot.Gameplay.Core;
using QuadShot.Gameplay.Levels;
using QuadShot.Gameplay.Targets;
using QuadShot.Platform.Audio;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Input;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;

namespace QuadShot.Gameplay.Gate;

/// <summary>
/// The tutorial's steps. Before the first step only the mouse counts (an upper-right click skips the tutorial);
/// from step 1 on, every demonstration volley is also the moment the held fingers are judged.
/// </summary>
public sealed partial class hand
{
    private const float Interval = 0.15f;

    // Touch indexes beyond the tables are ignored.
    private const int DemoClock = 9;

    private bool _ended;

    /// <summary>Announces a step; called by the overlay's animation with 1, 2, 3 and 4.</summary>
    public void handGo(int i) => ok = i;

    protected override void OnAnimationEvent(string function, int argument)
    {
        if (function == nameof(handGo))
        {
            handGo(argument);
        }
    }

    protected override void Start()
    {
        sw = Quadrants.Half(Screen.Width);
        sh = Quadrants.Half(Screen.Height);
        touch = true;
        World.Devices.Trace.Record("tutorial", ("action", "shown"));
    }

    protected override void Update()
    {
        // The gate opened first: the run is on, so the overlay goes as its own closing does, without raising the
        // flag again.
        if (Game.StartGame)
        {
            Setting?.SetActive(false);
            End();
            return;
        }

        if (ok < 1)
        {
            MouseStep();
        }
        else
        {
            DemonstrationStep();
        }
    }

    private void MouseStep()
    {
        var input = Input;
        if (input.PointerDown)
        {
            v1[0] = input.PointerPosition;
            if (v1[0].X > sw && v1[0].Y > sh)
            {
                Setting?.SetActive(false);
                End();
            }
        }

        if (!input.PointerHeld || !(time[0] < Time.GameTime))
        {
            return;
        }

        // The slot of the last press, not of where the pointer is now.
        new TouchSlots(v1, iGunHome, sw, sh).Assign(0);
        Fire(iGunHome[0]);
        time[0] = Time.GameTime + Interval;
    }

    private void DemonstrationStep()
    {
        float now = Time.GameTime;
        if (!(time[DemoClock] < now))
        {
            return;
        }

        Fire(3);
        if (ok >= 2)
        {
            Fire(1);
        }

        if (ok >= 3)
        {
            Fire(0);
        }

        if (ok == 4)
        {
            Fire(2);
        }

        time[DemoClock] = now + Interval;

        var input = Input;
        int c = input.TouchCount;
        if (!touch || c == 0)
        {
            return;
        }

        // Only resting fingers answer the tutorial; a moving one never counts.
        var touches = new TouchSlots(v1, iGunHome, sw, sh);
        int usable = touches.Usable(c);
        for (int j = 0; j < usable; j++)
        {
            var t = input.GetTouch(j);
            if (t.Phase != TouchPhase.Stationary)
            {
                continue;
            }

            if (StepAnswered(c, touches.Read(j, t.Position)))
            {
                Close();
            }

            int s = iGunHome[j];
            if (time[s] < now)
            {
                Fire(s);
                time[s] = now + Interval;
            }
        }
    }

    /// <summary>Only the sums of the stored slots are compared, so other combinations with the same sum pass too.</summary>
    private bool StepAnswered(int c, int slot) => ok switch
    {
        1 => slot == 3,
        2 => c == 2 && iGunHome[0] + iGunHome[1] == 4,
        3 => c == 3 && iGunHome[0] + iGunHome[1] + iGunHome[2] == 4,
        4 => c == 4 && iGunHome[0] + iGunHome[1] + iGunHome[2] + iGunHome[3] == 6,
        _ => false,
    };

    private void Close()
    {
        Game.StartGame = true;
        Setting?.SetActive(false);
        End();
    }

    /// <summary>However the overlay ends (answered, skipped, or overtaken by the gate), once; the tutorial mode itself stays on.</summary>
    private void End()
    {
        if (_ended)
        {
            return;
        }

        _ended = true;
        World.Devices.Trace.Record("tutorial", ("action", "closed"));
        GameObject.Destroy();
    }

    // The tutorial's fire plays no particles and keeps the template's tag.
    private void Fire(int s) => GunLife[s] = Gun[s] = SlotFire.Fire(Scene, GunHome[s]);
}
