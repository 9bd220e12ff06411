using QuadShot.Gameplay;
using QuadShot.Gameplay.Core;
using QuadShot.Gameplay.Gate;
using QuadShot.Gameplay.Menu;
using QuadShot.Gameplay.Services.Clients;
using QuadShot.Gameplay.Targets;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Input;
using QuadShot.Platform.Physics;

namespace QuadShot.Gameplay.Run;

/// <summary>
/// The built-in player (--autoplay). Before each frame it describes fingers at quadrant centres, through the same
/// input path as a player: at the gate it holds the first target's slot set; in the run it holds the slots of the
/// target touching the player (or, between targets, of the next one on the path), and lifts every finger for one
/// frame when the set changes so the new fingers begin again.
/// </summary>
public static class Bot
{
    private const int FingerBase = 9000;

    /// <summary>About a second at 60 frames a second.</summary>
    public const int CardReadFrames = 60;


    /// <summary>Fills the frame's held fingers; call between <see cref="InputState.BeginFrame"/> and EndFrame.</summary>
    public static void Describe(World world, InputState input)
    {
        var st = world.Service<State>();

        // The practice is played as a player plays it: the keys it waits for.
        if (PracticeCard.Shown(world) is { } practice)
        {
            Hold(world, input, st, practice.Wanted);
            return;
        }

        if (CloseCard(world, input))
        {
            return;
        }

        Hold(world, input, st, Wanted(world, st));
    }

    private static void Hold(World world, InputState input, State st, int want)
    {
        if (want != st.Held)
        {
            if (st.Held != 0 && !st.Lifted)
            {
                // One frame without fingers, so the next set lands as new touches.
                st.Lifted = true;
                return;
            }

            st.Held = want;
        }

        st.Lifted = false;
        var screen = world.Screen;
        for (int d = 0; d < 4; d++)
        {
            if ((want & (1 << d)) != 0)
            {
                input.HoldFinger(FingerBase + d, Quadrants.Centre(d, screen.Width, screen.Height));
            }
        }
    }

    /// <summary>
    /// Like a player, the bot reads an advert or rating card for about a second of frames, then presses its close
    /// control and lets go on the next frame. True while such a card is up: the bot holds nothing under it.
    /// </summary>
    public static bool CloseCard(World world, InputState input)
    {
        var st = world.Service<State>();
        var close = OverlayCards.ServiceCardClose(world);
        if (close == null)
        {
            st.CardFrames = 0;
            return false;
        }

        st.CardFrames++;
        if (st.CardFrames >= CardReadFrames)
        {
            var (min, max) = close.ScreenRect;
            input.SetPointer((min + max) * 0.5f, st.CardFrames == CardReadFrames);
        }

        return true;
    }

    /// <summary>The slot mask the bot wants held this frame.</summary>
    private static int Wanted(World world, State st)
    {
        var scene = world.Scene;
        if (!ReferenceEquals(st.Scene, scene))
        {
            st.Scene = scene;
            st.Player = scene.FindComponent<Corona>();
            st.Held = 0;
            st.Lifted = false;
        }

        var c = st.Player;
        if (c == null || !c.Exists || !c.Go2 || c.Ended)
        {
            return 0;
        }

        if (!c.Go3 && !Game.StartGame)
        {
            return GateMask(c);
        }

        return SlotText.MaskOf(NextTarget(c.MovingPart)?.Name ?? "");
    }

    /// <summary>The slots the start gate asks for while it is closed; 0 when it is open or there is none.</summary>
    internal static int GateMask(Corona c)
    {
        var gate = c.TapToStart;
        if (GameObject.IsNone(gate))
        {
            return 0;
        }

        var g = gate!.GetComponent<TapToStart>();
        return g == null || g.TapOpen ? 0 : SlotText.MaskOf(g.Tag);
    }

    /// <summary>The first target on the path still to be cleared: hittable ("V") or placed ("C").</summary>
    internal static GameObject? NextTarget(GameObject? moving)
    {
        if (GameObject.IsNone(moving))
        {
            return null;
        }

        for (int s = 0; s < moving!.ChildCount; s++)
        {
            var seg = moving.GetChild(s);
            if (!seg.Exists || seg.IsRemovalPending)
            {
                continue;
            }

            for (int t = 0; t < seg.ChildCount; t++)
            {
                var target = seg.GetChild(t);
                if (!target.Exists || target.IsRemovalPending)
                {
                    continue;
                }

                if (target.Tag == "C")
                {
                    return target;
                }

                if (target.Tag == "V")
                {
                    var rush = target.GetComponent<Rush>();
                    if (rush != null && !rush.Exploded)
                    {
                        return target;
                    }
                }
            }
        }

        return null;
    }

    private sealed class State
    {
        public Scene? Scene;
        public Corona? Player;
        public int Held;
        public bool Lifted;
        public int CardFrames;
    }
}
