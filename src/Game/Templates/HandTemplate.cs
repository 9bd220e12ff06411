using System.Numerics;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Core;
using QuadShot.Gameplay.Gate;
using QuadShot.Gameplay.Scenes;
using QuadShot.Platform.Animations;
using QuadShot.Platform.Audio;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;

namespace QuadShot.Gameplay.Templates;

/// <summary>
/// "Perfab/hand", the tutorial overlay: child 0 the caption (`Setting`), child 1 the overlay's four gun slots,
/// child 2 one ring per quadrant, child 3 the hand, child 4 the key hints, one per step. Its default clip announces
/// the steps through `handGo` and shows, for each, the quadrants to hold and the keys that hold them.
/// </summary>
internal static class HandTemplate
{
    public const string Path = HudTemplates.HandPath;

    /// <summary>When each step is announced (step 1 at the first time, and so on).</summary>
    internal static readonly float[] StepTimes = { 2.5f, 6.5f, 10.5f, 14.5f };

    /// <summary>The slots each step demonstrates: 3; 1 and 3; 0, 1 and 3; all four.</summary>
    private static readonly int[][] StepSlots = { new[] { 3 }, new[] { 1, 3 }, new[] { 0, 1, 3 }, new[] { 0, 1, 2, 3 } };

    private const int HintCount = 5;

    private const float Length = 15f;

    public static GameObject Build(World world)
    {
        int w = world.Screen.Width;
        int h = world.Screen.Height;
        var ui = new MenuUi(w, h);
        var root = new GameObject("hand");
        var tutorial = root.AddComponent<hand>();

        var setting = MenuUi.Node("Setting", root, Vector3.Zero);
        // Between the lower quadrants' key labels (F and J), below their symbols: narrow, with the hints wrapped.
        ui.Image(setting, "strip", 360f, 83f, 310f, 134f, SpriteNames.Panel, MenuUi.Night.WithAlpha(0.75f));
        ui.Label(setting, "title", 360f, 130f, "Tutorial", 28f, MenuUi.Accent);
        tutorial.Setting = setting;

        var slots = MenuUi.Node("GunHome", root, ui.At(360f, 640f));
        float unit = MathF.Min(w / 720f, h / 1280f) * 40f;
        for (int k = 0; k < 4; k++)
        {
            tutorial.GunHome[k] = Slot(k, slots, unit, w, h);
        }

        var rings = MenuUi.Node("Rings", root, Vector3.Zero);
        for (int k = 0; k < 4; k++)
        {
            var c = Quadrants.Centre(k, w, h);
            var ring = ui.Image(rings, "ring" + k, 0f, 0f, 260f, 260f, SpriteNames.Ring, MenuUi.Accent.WithAlpha(0.8f));
            ring.GameObject.LocalPosition = new Vector3(c.X, c.Y, 0f);
            ring.GameObject.SetActive(false);
        }

        var pointer = ui.Image(root, "Hand", 0f, 0f, 130f, 130f, SpriteNames.Hand, MenuUi.Ink);
        pointer.GameObject.LocalPosition = Hover(3, w, h);

        var keys = MenuUi.Node("Keys", root, Vector3.Zero);
        var hints = Hints(world.Devices);
        for (int s = 0; s < HintCount; s++)
        {
            var hint = ui.Label(keys, "step" + s, 360f, 64f, hints[s], s == 0 ? 22f : 32f, MenuUi.Ink);
            hint.Size = ui.Size(294f, 88f);
            hint.GameObject.SetActive(s == 0);
        }

        var animation = root.AddComponent<Animation>();
        animation.AddClip(Clip(w, h));
        animation.PlayAutomatically = true;
        return root;
    }

    /// <summary>What each step asks for on the keyboard, with the keys the settings bind (U, F, J by default).</summary>
    internal static string[] Hints(Devices devices)
    {
        string u = KeyLabels.Of(devices, 3);
        string f = KeyLabels.Of(devices, 1);
        string j = KeyLabels.Of(devices, 0);
        return new[]
        {
            "Watch the hand (click the upper right to skip)",
            $"Hold {u}",
            $"Hold {f} + {u}",
            $"Hold {f} + {u} + {j}",
            "Hold all four keys",
        };
    }

    private static GameObject Slot(int k, GameObject parent, float unit, int w, int h)
    {
        var slot = MenuUi.Node(k.ToString(System.Globalization.CultureInfo.InvariantCulture), parent, Vector3.Zero);
        slot.LocalScale = new Vector3(unit, unit, unit);
        slot.AddComponent<AudioSource>().Clip = new AudioClip(SoundNames.Shot[k], 0.12f);

        // The shot starts in the slot's quadrant and flies to the middle, where the virus stands.
        var c = Quadrants.Centre(k, w, h);
        var from = new Vector3((c.X - (w * 0.5f)) / unit, (c.Y - (h * 0.5f)) / unit, 4f);
        var shot = MenuUi.Node("shot", slot, from);
        // The demonstration fires a volley every step: the engine reuses the removed copies.
        shot.RecycleCopies = true;
        var sr = shot.AddComponent<SpriteRenderer>();
        sr.Sprite = new Sprite(SpriteNames.Projectile[k]);
        sr.Color = SlotColours.Of(k);
        sr.Size = new Vector2(0.9f, 0.9f);
        sr.Enabled = false;
        var col = shot.AddComponent<SphereCollider>();
        col.Radius = 0.3f;
        col.Enabled = false;

        // The default layer meets nothing: the demonstration never touches the run.
        shot.Layer = Layers.Default;
        return slot;
    }

    /// <summary>Where the hand stands to press a quadrant: its fingertip a little below and left of its centre.</summary>
    private static Vector3 Hover(int slot, int w, int h)
    {
        var c = Quadrants.Centre(slot, w, h);
        return new Vector3(c.X + (w * 0.04f), c.Y - (h * 0.03f), 0f);
    }

    private static AnimationClip Clip(int w, int h)
    {
        var clip = new AnimationClip("hand", Length, WrapMode.Once);
        for (int s = 0; s < StepTimes.Length; s++)
        {
            clip.Event(StepTimes[s], nameof(hand.handGo), s + 1);
        }

        // A key's value holds from just after its time, so each hint switches at its step's time.
        for (int s = 0; s < HintCount; s++)
        {
            float on = s == 0 ? 0f : StepTimes[s - 1];
            float off = s < StepTimes.Length ? StepTimes[s] : Length + 1f;
            clip.Curve("4/" + s, AnimatedProperty.Active, new Keyframe(0f, Active(s == 0)), new Keyframe(on, Active(true)), new Keyframe(off, Active(false)));
        }

        int[] firstStep = { 2, 1, 3, 0 }; // the step that first asks for each slot, 0-based
        for (int k = 0; k < 4; k++)
        {
            clip.Curve("2/" + k, AnimatedProperty.Active, new Keyframe(0f, Active(false)), new Keyframe(StepTimes[firstStep[k]], Active(true)));
        }

        clip.Curve("3", AnimatedProperty.LocalPosition, HandPath(w, h));
        return clip;
    }

    /// <summary>The hand rests on the upper right, then visits each quadrant its step asks for, pressing in turn.</summary>
    private static Keyframe[] HandPath(int w, int h)
    {
        var keys = new List<Keyframe> { Key(0f, Hover(3, w, h)) };
        for (int s = 0; s < StepTimes.Length; s++)
        {
            float start = StepTimes[s];
            float end = s + 1 < StepTimes.Length ? StepTimes[s + 1] : Length;
            var slots = StepSlots[s];
            int i = 0;
            for (float t = start; t + 0.5f <= end; t += 0.8f, i++)
            {
                var p = Hover(slots[i % slots.Length], w, h);
                keys.Add(Key(t + 0.25f, p));
                keys.Add(Key(t + 0.6f, p));
            }
        }

        return keys.ToArray();
    }

    private static Keyframe Key(float t, Vector3 p) => new(t, new Vector4(p, 0f));

    private static Vector4 Active(bool on) => new(on ? 1f : 0f, 0f, 0f, 0f);
}
