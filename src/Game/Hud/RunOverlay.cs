/*
 * Creates the overlay's whole object tree in one pass and hands each behaviour the widgets it
 * later drives. Build opens a Builder, which takes the screen's size and scales once, and adds one
 * child node each for guide, HUD, banner and pointer below a shared canvas. The HUD is built
 * before the banner, which receives it as a reference. After that the behaviours run by
 * themselves; the static helpers SymbolAt, VeilAt and PathStrip hold the quadrant geometry, and
 * GateGuide calls VeilAt again while it animates.
 */
using System.Numerics;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Core;
using QuadShot.Gameplay.Run;
using QuadShot.Gameplay.Scenes;
using QuadShot.Gameplay.Templates;
using QuadShot.Platform.Audio;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;
using QuadShot.Platform.UI;

namespace QuadShot.Gameplay.Hud;

/// <summary>
/// The level's own presentation layer, above the run's interface and below the cards: the gate guide (what to hold),
/// the run HUD (progress, level, attempt) and the banners (missed, level complete). It only reads the run; nothing of
/// the run reads it.
/// </summary>
public static class RunOverlay
{
    /// <summary>Above the run's canvas (0), below the advert and rating cards.</summary>
    public const int SortOrder = 10;

    public static GameObject Build(Scene scene, Corona player)
    {
        // The result is dropped on purpose: asking for the countdown creates it and adds its hold
        // to the world, so a pause in this level can already count down afterwards.
        ResumeCountdown.For(scene.World);
        var b = new Builder(scene);
        var root = scene.CreateObject("Overlay");
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        BuildGuide(b, root, player);
        var hud = BuildHud(b, root, player);
        BuildBanner(b, root, player, hud);
        BuildPointer(b, root, player);
        return root;
    }

    /// <summary>Where a slot button's symbol sits: a little off its quadrant's centre, towards the screen's corner.</summary>
    internal static Vector3 SymbolAt(int k, int width, int height)
    {
        // Half the screen serves twice, as the middle and as a quadrant's size. At 720 × 1280 an
        // outward direction of (1, 1) gives 360 × 1.5 = 540 and 640 × 1.5 = 960, before the
        // symbol's own offset is added.
        float qw = width * 0.5f;
        float qh = height * 0.5f;
        var o = ButtonTemplate.Outward(k);
        var d = ButtonTemplate.SymbolOffset(k, qw, qh);
        return new Vector3((qw * (1f + (o.X * 0.5f))) + d.X, (qh * (1f + (o.Y * 0.5f))) + d.Y, 0f);
    }

    /// <summary>A quadrant less a strip along the middle line, so the path down the middle stays bright.</summary>
    internal static Vector3 VeilAt(int k, int width, int height) =>
        QuadrantCentre(k, width, height) + new Vector3(ButtonTemplate.Outward(k).X * PathStrip(width) * 0.5f, 0f, 0f);

    /// <summary>
    /// At 720 × 1280 this is 360 - 6 - 40 = 314 by 640 - 6 = 634. VeilAt moves the centre outward
    /// by half the strip, 20, so the full 40 comes off the inner side and the outer edge stays
    /// level with the quadrant's. Change the two together.
    /// </summary>
    internal static Vector2 VeilSize(int width, int height) => new((width * 0.5f) - 6f - PathStrip(width), (height * 0.5f) - 6f);

    /// <summary>How far either side of the middle line the path runs clear of the quadrants' veils and lights.</summary>
    public static float PathStrip(int width) => width * (40f / 720f);

    private static Vector3 VeilAt(int k, Builder b) => VeilAt(k, b.W, b.H);

    internal static Vector3 QuadrantCentre(int k, int width, int height)
    {
        var c = Quadrants.Centre(k, width, height);
        return new Vector3(c.X, c.Y, 0f);
    }

    /// <summary>
    /// Nothing is hidden here, unlike in the other builders: GateGuide.Start calls Show(None),
    /// which switches off the veils, glows, rings, badges and strip, so all of them must be
    /// assigned by then.
    /// </summary>
    private static void BuildGuide(Builder b, GameObject root, Corona player)
    {
        var node = b.Node("Guide", root, Vector3.Zero);
        var guide = node.AddComponent<GateGuide>();
        guide.Player = player;
        for (int k = 0; k < 4; k++)
        {
            var colour = SlotColours.Of(k);
            // Position and colour are only starting values. While the guide shows,
            // GateGuide.Animate sets both again for the veils of the quadrants not wanted, from
            // VeilAt, so the same helper has to place them here.
            guide.Veils[k] = b.Image(node, "veil" + k, VeilAt(k, b), b.Veil, SpriteNames.Panel, MenuUi.Night.WithAlpha(0.5f));
            guide.Glows[k] = b.Image(node, "glow" + k, QuadrantCentre(k, b.W, b.H), b.Quadrant, SpriteNames.Panel, colour.WithAlpha(0.22f));
            var at = SymbolAt(k, b.W, b.H);
            guide.Rings[k] = b.Image(node, "ring" + k, at, b.Size(250f, 250f), SpriteNames.Ring, colour);
            // The ring reaches 125 design units below its centre, so an offset of 128 centres the
            // badge just under the ring's lower edge.
            var badge = b.Image(node, "badge" + k, at + b.At(0f, -128f), b.Size(120f, 64f), SpriteNames.Panel, MenuUi.Night.WithAlpha(0.92f));
            guide.Badges[k] = badge;
            // GateGuide.Relabel looks this text up as the badge's child 0 and writes the bound key
            // into it, so it must stay the badge's first child.
            b.Label(badge.GameObject, "key", Vector3.Zero, b.Size(120f, 64f), "", 44f, colour).OneLine = true;
        }

        var strip = b.Image(node, "strip", b.At(360f, 555f), b.Size(560f, 76f), SpriteNames.Panel, MenuUi.Night.WithAlpha(0.85f));
        guide.Strip = strip;
        guide.Prompt = b.Label(strip.GameObject, "text", Vector3.Zero, b.Size(560f, 76f), "", 44f, MenuUi.Ink);

        // Long key names ("Hold UP + RIGHT + LEFT + DOWN") shrink to the strip rather than wrap out of it.
        guide.Prompt.OneLine = true;
    }

    private static RunHud BuildHud(Builder b, GameObject root, Corona player)
    {
        // RunHud sits on the outer node and not on the view that starts hidden, because its own
        // Update is what switches the view on once the run starts.
        var node = b.Node("Hud", root, Vector3.Zero);
        var hud = node.AddComponent<RunHud>();
        hud.Player = player;
        var view = b.Node("view", node, Vector3.Zero);
        hud.View = view;
        // Twenty pixels across the top, bright on a dark track: how far along the path, at a glance.
        b.Image(view, "track", b.At(360f, 1270f), b.Size(720f, 20f), SpriteNames.White, MenuUi.Night.WithAlpha(0.9f));
        // Lies exactly over the track and is filled by RunHud with points passed over all points:
        // 30 of 120 gives 0.25, or 180 of the 720 units.
        var bar = b.Image(view, "bar", b.At(360f, 1270f), b.Size(720f, 20f), SpriteNames.White, MenuUi.Accent);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        hud.Bar = bar;
        // The two labels share the row without touching: this one spans 15 to 355 across, the
        // attempt 365 to 705.
        hud.Level = b.Label(view, "level", b.At(185f, 1237f), b.Size(340f, 40f), "", 28f, MenuUi.Ink);
        hud.Level.Align = TextAlign.Left;
        hud.Attempt = b.Label(view, "attempt", b.At(535f, 1237f), b.Size(340f, 40f), "", 28f, MenuUi.Ink);
        hud.Attempt.Align = TextAlign.Right;
        view.SetActive(false);
        return hud;
    }

    private static void BuildBanner(Builder b, GameObject root, Corona player, RunHud hud)
    {
        var node = b.Node("Banner", root, Vector3.Zero);
        var banner = node.AddComponent<Banner>();
        banner.Player = player;
        banner.Hud = hud;
        banner.Sound = node.AddComponent(new AudioSource { Clip = new AudioClip(SoundNames.Win, 1.1f) });
        for (int k = 0; k < 4; k++)
        {
            // Alpha 0 keeps the flashes unseen although their objects are active from the start.
            banner.Flashes[k] = b.Image(node, "flash" + k, QuadrantCentre(k, b.W, b.H), b.Quadrant, SpriteNames.Panel, SlotColours.Fault.WithAlpha(0f));
        }

        var panel = b.Image(node, "panel", b.At(360f, 690f), b.Size(680f, 330f), SpriteNames.Panel, MenuUi.Night.WithAlpha(0.9f));
        banner.Panel = panel;
        // Positions inside the panel are offsets from its centre, so y = 100 is above the middle
        // and -115 below it.
        banner.Title = b.Label(panel.GameObject, "title", b.At(0f, 100f), b.Size(660f, 80f), "", 64f, MenuUi.Ink);
        banner.Line = b.Label(panel.GameObject, "line", b.At(0f, 30f), b.Size(660f, 64f), "", 52f, MenuUi.Ink);
        for (int k = 0; k < 4; k++)
        {
            // All four symbols start on the same spot, so showing several side by side needs them
            // moved first.
            banner.Symbols[k] = b.Image(panel.GameObject, "symbol" + k, b.At(0f, -40f), b.Size(64f, 64f), SpriteNames.Colour[k], Color.White);
        }

        banner.Extra = b.Label(panel.GameObject, "extra", b.At(0f, -115f), b.Size(660f, 48f), "", 38f, MenuUi.Ink.WithAlpha(0.85f));
        panel.GameObject.SetActive(false);

        // The won level's results, above the banner, clear of the virus and the path's near end.
        var results = b.Image(node, "results", b.At(360f, 1030f), b.Size(560f, 290f), SpriteNames.Panel, MenuUi.Night.WithAlpha(0.88f));
        // Spans 885 to 1175 in height, which leaves 30 units above the banner panel's top edge at
        // 855.
        banner.Results = results;
        // Rows and fonts are read by the same index, and ResultLines needs a place for each row.
        // The outer rows end near 132 and -129, inside the panel's half height of 145.
        float[] rows = { 100f, 42f, -6f, -54f, -108f };
        float[] fonts = { 50f, 38f, 38f, 38f, 32f };
        for (int r = 0; r < rows.Length; r++)
        {
            banner.ResultLines[r] = b.Label(results.GameObject, "row" + r, b.At(0f, rows[r]), b.Size(540f, fonts[r] * 1.3f), "", fonts[r], r == 4 ? MenuUi.Accent : MenuUi.Ink);
        }

        results.GameObject.SetActive(false);
    }

    private static void BuildPointer(Builder b, GameObject root, Corona player)
    {
        var node = b.Node("Next", root, Vector3.Zero);
        var pointer = node.AddComponent<NextDifficultyPointer>();
        pointer.Player = player;
        // The text must start empty: NextDifficultyPointer fills it in only while its length is 0.
        pointer.Line = b.Label(node, "line", b.At(360f, 1168f), b.Size(640f, 40f), "", 28f, MenuUi.Accent);
        pointer.Line.GameObject.SetActive(false);
        // Zero is a placeholder position, since the pointer moves the tag over the difficulty's
        // button in each update that shows it.
        var tag = b.Image(node, "tag", Vector3.Zero, b.Size(100f, 38f), SpriteNames.Panel, MenuUi.Accent);
        b.Label(tag.GameObject, "text", Vector3.Zero, b.Size(100f, 38f), "Next", 26f, MenuUi.Night);
        pointer.Tag = tag.GameObject;
        tag.GameObject.SetActive(false);
    }

    /// <summary>Builds interface objects in the scene, in a 720 × 1280 design scaled to the screen.</summary>
    private sealed class Builder
    {
        private readonly Scene _scene;
        /// <summary>
        /// Width and height scale separately, so shapes stretch on other proportions: at 1080 ×
        /// 2400 the factors are 1.5 and 1.875.
        /// </summary>
        private readonly float _sx;
        private readonly float _sy;

        public Builder(Scene scene)
        {
            _scene = scene;
            W = scene.World.Screen.Width;
            H = scene.World.Screen.Height;
            _sx = W / 720f;
            _sy = H / 1280f;
            // The 6 is in screen pixels and is not scaled; VeilSize takes off the same amount,
            // which keeps veils and quadrants equally high.
            Quadrant = new Vector2((W * 0.5f) - 6f, (H * 0.5f) - 6f);
            Veil = VeilSize(W, H);
        }

        public int W { get; }

        public int H { get; }

        public Vector2 Quadrant { get; }

        public Vector2 Veil { get; }

        /// <summary>
        /// Only scales and adds no origin, so it serves for screen positions and for offsets from a
        /// parent alike.
        /// </summary>
        public Vector3 At(float x, float y) => new(x * _sx, y * _sy, 0f);

        public Vector2 Size(float w, float h) => new(w * _sx, h * _sy);

        public GameObject Node(string name, GameObject parent, Vector3 local)
        {
            var o = _scene.CreateObject(name, parent);
            o.LocalPosition = local;
            return o;
        }

        public Image Image(GameObject parent, string name, Vector3 at, Vector2 size, string sprite, Color colour)
        {
            var img = Node(name, parent, at).AddComponent<Image>();
            img.Sprite = new Sprite(sprite);
            img.Color = colour;
            img.Size = size;
            return img;
        }

        /// <summary>
        /// Position and size come already scaled through At and Size, but fontSize is in design
        /// units and is scaled here.
        /// </summary>
        public Text Label(GameObject parent, string name, Vector3 at, Vector2 size, string text, float fontSize, Color colour)
        {
            var label = Node(name, parent, at).AddComponent<Text>();
            label.Value = text;
            // The smaller factor keeps text within its box in both directions: at 1080 × 2400 a 44
            // becomes 66, not 82.5.
            label.FontSize = fontSize * MathF.Min(_sx, _sy);
            label.Color = colour;
            label.Size = size;
            return label;
        }
    }
}
