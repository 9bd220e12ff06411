/*
 * Judges targets by trigger contact with the player. Entry moves a target's tag from "C" to "V"
 * and counts the colours of the target before it, whose name is kept in n1; leaving while still
 * tagged "V" fails the attempt. The failure writes the scoreboard row before advancing Game.loard,
 * because EndAttempt reads back the row below the advanced one.
 */
using QuadShot.Gameplay;
using QuadShot.Gameplay.Core;
using QuadShot.Gameplay.Menu;
using QuadShot.Gameplay.Targets;
using QuadShot.Platform.Animations;
using QuadShot.Platform.Audio;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;
using QuadShot.Platform.Services;

namespace QuadShot.Gameplay.Run;

/// <summary>Target contact: a target that reaches the player becomes hittable; one that leaves it uncleared fails the attempt.</summary>
public sealed partial class Corona
{
    private const string ExplosionPath = "Particle/E";

    // Four pulses of 20 ms, 100 ms apart, starting with a pause.
    private static readonly long[] FailurePattern = { 0, 20, 100, 20, 100, 20, 100, 20 };

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.GameObject;
        if (o.Tag == "C")
        {
            // The Rush added here is the one OnTriggerExit reads th from, so it has to exist
            // before the target can leave.
            o.AddComponent<Rush>();
            o.Tag = "V";
        }

        if (tack)
        {
            // Time stays frozen until TakeScreenshot, after the end of the frame, sets its
            // slow-motion scale.
            Time.TimeScale = 0f;
            StartRoutine(TakeScreenshot());
        }

        // BuildPath sets n1 to the first target's name, so that target's own entry stops here. Its
        // colours are counted when a target with another name enters, or by Win.
        if (o.Name == n1)
        {
            return;
        }

        CountTargets(n1);
        Game.RET++;
        n1 = o.Name;
    }

    protected override void OnTriggerExit(Collider other)
    {
        var o = other.GameObject;
        // The player keeps touching targets during the pause before the next scene; Ended stops a
        // second failure from writing another row.
        if (Ended || o.Tag != "V")
        {
            return;
        }

        var burst = Scene.Instantiate(World.Templates.Load(ExplosionPath), o.Position, o.Rotation, GameObject);
        burst.GetComponentInChildren<ParticleSystem>()?.Play();
        Aud?.Play();

        // An empty th makes WriteFailed blame the target's own colours.
        string th = o.GetComponent<Rush>()?.th ?? "";
        MarkMissed(th, o.Name);
        Game.loard++;

        var camera = Scene.MainCamera;
        camera?.GameObject.GetComponent<AudioSource>()?.Stop();
        World.Devices.Vibration.Vibrate(FailurePattern, null, -1, false);

        // With Go2 off, Update returns at once, so travel and firing both stop.
        Go2 = false;
        Go3 = false;
        for (int k = 0; k < 4; k++)
        {
            if (!GameObject.IsNone(GunHome[k]))
            {
                GunHome[k].Destroy();
            }
        }

        Game.StartGame = false;
        EndAttempt(false, new MissedTarget(o.Name, IndexIn(MovingPart, o.Parent), IndexIn(o.Parent, o)));
    }

    /// <summary>Writes the attempt row and marks the slots at fault with "X", their labels animated.</summary>
    private void MarkMissed(string th, string name)
    {
        int fault = Scoreboard.WriteFailed(th, name, iTm);
        for (int k = 0; k < 4; k++)
        {
            // Bit k stands for slot k: a target "13" missed with no wrong shot gives 2 + 8 = 10,
            // which marks slots 1 and 3.
            if ((fault & (1 << k)) != 0)
            {
                ShowMiss(k);
            }
        }
    }

    private void ShowMiss(int d)
    {
        var label = Tmp[d];
        if (label == null)
        {
            return;
        }

        label.Value = "X";
        label.GameObject.GetComponent<Animation>()?.Play();
    }

    /// <summary>The child index of <paramref name="child"/> under <paramref name="parent"/>, or -1.</summary>
    private static int IndexIn(GameObject? parent, GameObject? child)
    {
        if (parent == null || child == null)
        {
            return -1;
        }

        for (int c = 0; c < parent.ChildCount; c++)
        {
            // Compared by reference, since targets of one segment share a name.
            if (ReferenceEquals(parent.GetChild(c), child))
            {
                return c;
            }
        }

        return -1;
    }
}
