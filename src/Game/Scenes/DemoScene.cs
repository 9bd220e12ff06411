/*
 * Builds a showcase scene in two steps: Build places the camera, sprites and particles, then
 * BuildInterface lays out the canvas. Both hand the objects that must move to one DemoMotion
 * component, which animates them in Update from the game clock. Array positions tie the parts
 * together: index k of the shots picks the sprite, the slot colour and the start corner alike.
 * Objects not given to DemoMotion, such as the fountain and the targets, are left as they were
 * built.
 */
using System.Numerics;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Run;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;
using QuadShot.Platform.UI;

namespace QuadShot.Gameplay.Scenes;

/// <summary>
/// The "Demo" scene: one of every kind of thing the renderer draws, moving, so a screenshot shows the whole kit:
/// the spinning virus, targets of one to four colours, projectiles of each slot, particle bursts that restart,
/// labels, a curved label, fill images (horizontal, vertical, radial) that animate, a slider and buttons.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>
    /// Row n - 1 holds the n positions, relative to the target's centre, for a target of n colours.
    /// Build reads entries 0 to n - 1, so a row with fewer entries than its number would throw.
    /// </summary>
    private static readonly Vector2[][] ColourOffsets =
    {
        new[] { Vector2.Zero },
        new[] { new Vector2(-0.27f, 0f), new Vector2(0.27f, 0f) },
        new[] { new Vector2(0f, 0.3f), new Vector2(-0.27f, -0.17f), new Vector2(0.27f, -0.17f) },
        new[] { new Vector2(-0.27f, 0.27f), new Vector2(0.27f, 0.27f), new Vector2(-0.27f, -0.27f), new Vector2(0.27f, -0.27f) },
    };

    public static SceneDefinition Definition() => new(Name, Build);

    private static void Build(Scene scene)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.LocalPosition = new Vector3(0f, 3.2f, -5.5f);
        cameraObject.LocalRotation = MathUtil.Euler(18f, 0f, 0f);
        scene.MainCamera = cameraObject.AddComponent<Camera>();

        // Created first so that its fields can be filled as each object is made; Update and Start
        // tolerate the ones that are null.
        var motion = scene.CreateObject("Demo").AddComponent<DemoMotion>();
        var virus = scene.CreateObject("Corona");
        virus.AddComponent(new SpriteRenderer { Sprite = new Sprite(SpriteNames.Virus), Size = new Vector2(1.1f) });
        motion.Virus = virus;

        for (int n = 1; n <= 4; n++)
        {
            var target = scene.CreateObject("Target " + n);
            // Subtracting 2.5, the mean of 1 to 4, centres the row on x = 0: the targets stand at
            // -1.725, -0.575, 0.575 and 1.725.
            target.LocalPosition = new Vector3((n - 2.5f) * 1.15f, 0f, 2.5f);
            target.AddComponent(new SpriteRenderer { Sprite = new Sprite(SpriteNames.TargetBase), Size = new Vector2(1.2f), Color = new Color(1f, 1f, 1f, 0.5f), Order = 1 });
            var offsets = ColourOffsets[n - 1];
            // The index k picks both the offset and the colour sprite, so target 3 shows colours
            // 0, 1 and 2.
            for (int k = 0; k < n; k++)
            {
                var colour = scene.CreateObject("Colour " + k, target);
                colour.LocalPosition = new Vector3(offsets[k], 0f);
                // A lone colour fills more of the 1.2 base. Side by side, centres are 0.54 apart,
                // so sprites 0.56 wide just meet, with an overlap of 0.02.
                colour.AddComponent(new SpriteRenderer { Sprite = new Sprite(SpriteNames.Colour[k]), Size = new Vector2(n == 1 ? 0.9f : 0.56f), Order = 2 });
            }
        }

        for (int k = 0; k < 4; k++)
        {
            var shot = scene.CreateObject("Shot " + k);
            // No position is set here because DemoMotion overwrites it on every update. Order 3
            // follows the target base at 1 and its colours at 2.
            shot.AddComponent(new SpriteRenderer { Sprite = new Sprite(SpriteNames.Projectile[k]), Size = new Vector2(0.35f), Color = SlotColours.Of(k), Order = 3 });
            motion.Shots[k] = shot;
        }

        var burst = scene.CreateObject("Burst");
        burst.LocalPosition = new Vector3(0f, 1.4f, 4.5f);
        // Not played here: DemoMotion starts this one and restarts it on a timer, whereas the
        // fountain below loops by itself and so needs only the one Play call.
        motion.Burst = burst.AddComponent(new ParticleSystem { Color = SlotColours.Of(0), Count = 40, Lifetime = 1.2f, Speed = 2.5f, Size = 0.3f, Seed = 5 });
        var fountain = scene.CreateObject("Fountain");
        fountain.LocalPosition = new Vector3(2.2f, 1.2f, 6f);
        fountain.AddComponent(new ParticleSystem { Color = SlotColours.Of(1), Count = 30, Lifetime = 1.2f, Duration = 1.2f, Speed = 1.4f, Size = 0.25f, Seed = 9, Loop = true }).Play();

        BuildInterface(scene, motion);
    }

    /// <summary>
    /// Mixes screen fractions with fixed offsets: the headings hang from the top edge (h - 70), the
    /// controls stand at fixed heights from the bottom, and x mostly follows the width.
    /// </summary>
    private static void BuildInterface(Scene scene, DemoMotion motion)
    {
        float w = scene.World.Screen.Width;
        float h = scene.World.Screen.Height;
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();

        Label(scene, canvas, "DEMO", 64f, new Vector2(w * 0.5f, h - 70f), new Vector2(w, 80f));
        var curved = Label(scene, canvas, "CURVED LABEL", 40f, new Vector2(w * 0.5f, h - 160f), new Vector2(w, 60f));
        // The curve is a second component on the label's own object, which is why the returned
        // Text is kept.
        curved.GameObject.AddComponent(new CurvedText { ArcDegrees = 90f });
        Label(scene, canvas, "Every kind of thing the renderer draws, wrapped to the width of its box.", 26f, new Vector2(w * 0.5f, h - 265f), new Vector2(w * 0.8f, 80f))
            .Color = new Color(1f, 1f, 1f, 0.75f);
        // This label and the next share the same position and box, so alignment alone keeps the
        // two words apart.
        Label(scene, canvas, "left", 28f, new Vector2(w * 0.5f, h - 330f), new Vector2(w * 0.8f, 40f)).Align = TextAlign.Left;
        Label(scene, canvas, "right", 28f, new Vector2(w * 0.5f, h - 330f), new Vector2(w * 0.8f, 40f)).Align = TextAlign.Right;

        // Fill images: a bar filling from the left, one from the bottom and a ring sweeping clockwise from the top.
        motion.Fills[0] = Image(scene, canvas, SpriteNames.Panel, SlotColours.Of(0), new Vector2(w * 0.18f, 380f), new Vector2(200f, 40f), FillMethod.Horizontal);
        motion.Fills[1] = Image(scene, canvas, SpriteNames.Panel, SlotColours.Of(2), new Vector2(w * 0.7f, 380f), new Vector2(40f, 120f), FillMethod.Vertical);
        // A faint full-size ring at the same place as the animated one below, serving as its
        // track. It is not stored in Fills, so its amount does not change.
        Image(scene, canvas, SpriteNames.Ring, new Color(1f, 1f, 1f, 0.25f), new Vector2(w * 0.82f, 380f), new Vector2(120f, 120f), FillMethod.Radial);
        motion.Fills[2] = Image(scene, canvas, SpriteNames.Ring, SlotColours.Of(3), new Vector2(w * 0.82f, 380f), new Vector2(120f, 120f), FillMethod.Radial);

        var slider = scene.CreateObject("Slider", canvas);
        slider.LocalPosition = new Vector3(w * 0.5f, 270f, 0f);
        motion.Slider = slider.AddComponent(new Slider { Size = new Vector2(w * 0.7f, 44f) });
        // Set without notifying, as in Update, so that placing the handle does not count as a
        // user's change.
        motion.Slider.SetValueWithoutNotify(0.6f);

        var face = Image(scene, canvas, SpriteNames.ButtonFace, SlotColours.Of(1), new Vector2(w * 0.3f, 150f), new Vector2(240f, 90f), FillMethod.Horizontal);
        // Takes its size from the image on the same object, so the pressable area matches the
        // visible face.
        face.GameObject.AddComponent(new Button { Size = face.Size });
        Label(scene, face.GameObject, "Button", 34f, Vector2.Zero, new Vector2(240f, 90f));
        var plain = scene.CreateObject("Plain button", canvas);
        plain.LocalPosition = new Vector3(w * 0.7f, 150f, 0f);
        // Only the caption child is visible here; the object gets no image, unlike the button
        // above.
        plain.AddComponent(new Button { Size = new Vector2(240f, 90f), Interactable = false });
        Label(scene, plain, "Disabled", 34f, Vector2.Zero, new Vector2(240f, 90f)).Color = new Color(0.15f, 0.15f, 0.2f);

        Image(scene, canvas, SpriteNames.Hand, Color.White, new Vector2(w * 0.88f, h - 500f), new Vector2(100f, 100f), FillMethod.Horizontal);
        Image(scene, canvas, SpriteNames.Marker, Color.White, new Vector2(w * 0.12f, h - 500f), new Vector2(100f, 100f), FillMethod.Horizontal);

        // A name the atlas does not know: a tinted square (and one log line).
        Image(scene, canvas, "no such sprite", SlotColours.Fault, new Vector2(w * 0.24f, h - 500f), new Vector2(36f, 36f), FillMethod.Horizontal);
    }

    /// <summary>
    /// Returns the Text so that callers can adjust what the parameters leave out, such as colour
    /// and alignment. The position is relative to the parent, so Vector2.Zero puts a caption at a
    /// button's origin.
    /// </summary>
    private static Text Label(Scene scene, GameObject parent, string text, float size, Vector2 at, Vector2 box)
    {
        var o = scene.CreateObject("Label", parent);
        o.LocalPosition = new Vector3(at, 0f);
        var t = o.AddComponent(new Text { FontSize = size, Size = box });
        t.Value = text;
        return t;
    }

    /// <summary>
    /// The object is named after its sprite, so siblings can share a name, as the two rings do;
    /// find them by reference, not by name.
    /// </summary>
    private static Image Image(Scene scene, GameObject parent, string sprite, Color colour, Vector2 at, Vector2 size, FillMethod fill)
    {
        var o = scene.CreateObject(sprite, parent);
        o.LocalPosition = new Vector3(at, 0f);
        return o.AddComponent(new Image { Sprite = new Sprite(sprite), Color = colour, Size = size, FillMethod = fill });
    }

    /// <summary>Spins the virus, flies the shots in, animates the fills and the slider, and restarts the burst.</summary>
    private sealed class DemoMotion : Behaviour
    {
        /// <summary>
        /// Start corners by slot: 0 and 1 low, 2 and 3 high, with 0 and 3 on the positive x side.
        /// Needs an entry for each of the four shots.
        /// </summary>
        private static readonly Vector3[] ShotFrom =
        {
            new(1.6f, -1.2f, -1f), new(-1.6f, -1.2f, -1f), new(-1.6f, 1.4f, -1f), new(1.6f, 1.4f, -1f),
        };

        public GameObject? Virus;
        public readonly GameObject?[] Shots = new GameObject?[4];
        public readonly Image?[] Fills = new Image?[3];
        public ParticleSystem? Burst;
        public Slider? Slider;
        /// <summary>
        /// Game time of the last timed restart. It starts at zero and Start does not set it, so the
        /// first restart comes once game time reaches 2.
        /// </summary>
        private float _burstAt;

        protected override void Start() => Burst?.Play();

        protected override void Update()
        {
            float t = Time.GameTime;
            Virus?.Rotate(0f, 0f, 60f * Time.DeltaTime);
            for (int k = 0; k < 4; k++)
            {
                // Runs from 0 up to 1 and wraps, so a flight lasts 1 / 1.4, about 0.71 seconds.
                // The quarter steps spread the shots out: at t = 1, shot 0 is at 0.4 and shot 3 at
                // 2.15 % 1 = 0.15.
                float phase = ((t * 1.4f) + (k * 0.25f)) % 1f;
                if (Shots[k] != null)
                {
                    // Flights end at the origin, where the virus stands because Build gives it no
                    // position.
                    Shots[k]!.LocalPosition = Vector3.Lerp(ShotFrom[k], Vector3.Zero, phase);
                }
            }

            // One sweep takes 2.5 seconds, starting at 0.35 when t is 0.
            float fill = ((t * 0.4f) + 0.35f) % 1f;
            for (int i = 0; i < Fills.Length; i++)
            {
                if (Fills[i] != null)
                {
                    // Wrapped again because the offset can pass 1: at t = 1 the base is 0.75, so
                    // the third fill gets 1.15 % 1 = 0.15.
                    Fills[i]!.FillAmount = (fill + (i * 0.2f)) % 1f;
                }
            }

            // Leaves the slider alone while the pointer is down, or this would fight a drag. On
            // release it jumps back to the sine, which swings between 0.1 and 0.9.
            if (Slider != null && !Input.PointerHeld)
            {
                Slider.SetValueWithoutNotify(0.5f + (0.4f * MathF.Sin(t)));
            }

            // The gap exceeds the burst's 1.2 second lifetime, leaving a pause between bursts.
            // Storing t, not the due time, means a long frame delays later bursts and does not
            // queue extra ones.
            if (t - _burstAt >= 2f)
            {
                _burstAt = t;
                Burst?.Play();
            }
        }
    }
}
