using System.Globalization;
using System.Numerics;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Gate;
using QuadShot.Gameplay.Scenes;
using QuadShot.Platform.Animations;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;
using QuadShot.Platform.Services;
using QuadShot.Platform.UI;

namespace QuadShot.Gameplay.Templates;

/// <summary>
/// "Perfab/Button", the button group: children 0 to 3 the slot buttons (one per quadrant), child 4 the start gate.
/// Laid out in logical pixels, origin at the lower left, for the screen size given.
/// </summary>
internal static class ButtonTemplate
{
    public const int Rows = 16;
    private const float InnerMargin = 30f;
    private const float OuterMargin = 130f;
    private const float ColumnWidth = 34f;

    public static GameObject Build(int width, int height, Devices devices)
    {
        var group = new GameObject("Button");
        var gate = BuildGate(width, height);
        for (int k = 0; k < 4; k++)
        {
            BuildSlotButton(k, width, height, gate, KeyLabels.Of(devices, k)).SetParent(group);
        }

        gate.SetParent(group);
        return group;
    }

    /// <summary>
    /// Where a slot's symbol (and the rings and frames around it) sits from its quadrant's centre: a little towards
    /// the screen's corner, more in height than in width, so the scoreboard's column by the outer edge stays clear.
    /// </summary>
    public static Vector2 SymbolOffset(int k, float qw, float qh)
    {
        var o = Outward(k);
        return new Vector2(o.X * qw * 0.04f, o.Y * qh * 0.12f);
    }

    /// <summary>Screen signs of a slot's quadrant: 0 lower right, 1 lower left, 2 upper left, 3 upper right.</summary>
    public static Vector2 Outward(int k) => new(k is 0 or 3 ? 1 : -1, k is 2 or 3 ? 1 : -1);

    private static GameObject BuildSlotButton(int k, int width, int height, GameObject gate, string key)
    {
        float qw = width * 0.5f;
        float qh = height * 0.5f;
        var o = Outward(k);
        var colour = SlotColours.Of(k);
        var button = new GameObject(k.ToString(CultureInfo.InvariantCulture))
        {
            Tag = "S",
            LocalPosition = new Vector3(qw * (1f + (o.X * 0.5f)), qh * (1f + (o.Y * 0.5f)), 0f),
        };

        // The face on the button itself, so the row labels above it draw on top.
        var face = button.AddComponent<Image>();
        face.Sprite = new Sprite(SpriteNames.Panel);
        face.Color = colour.WithAlpha(SlotButtonClips.FaceIdle);
        face.Size = new Vector2(qw - 6f, qh - 6f);

        var anim = button.AddComponent<Animation>();
        anim.WrapMode = WrapMode.Loop; // the announcement pulses until the gate sets play-once
        SlotButtonClips.AddTo(anim, k);

        var control = button.AddComponent<Button>();
        control.Size = new Vector2(qw, qh);
        var tap = button.AddComponent<TapGun>();
        tap.TaptoStart = gate;
        tap.Int = k;
        control.OnPress = tap.ToGun;
        control.OnRelease = tap.ToExetGun;

        // Rows run top down in a narrow column hard by the outer edge, in a band that leaves the screen's corners
        // free, so sixteen of them stay clear of the symbol's rings and frames.
        float rowStep = (qh - InnerMargin - OuterMargin) / Rows;
        float fontSize = MathF.Min(26f, rowStep * 0.8f);
        float columnX = o.X * ((qw * 0.5f) - (ColumnWidth * 0.5f) - 7f);
        float bandTop = (qh * 0.5f) - (o.Y > 0 ? OuterMargin : InnerMargin) - (rowStep * 0.5f);
        for (int r = 0; r < Rows; r++)
        {
            var row = Label("row" + r, "", fontSize, Color.White.WithAlpha(0.9f), new Vector3(columnX, bandTop - (r * rowStep), 0f));
            row.GetComponent<Text>()!.Size = new Vector2(ColumnWidth, rowStep);
            row.AddComponent<Animation>().AddClip(SlotButtonClips.RowFailure());
            row.SetParent(button);
        }

        var symbolAt = new Vector3(SymbolOffset(k, qw, qh), 0f);
        var symbol = ImageObject("symbol", SpriteNames.Colour[k], Color.White, 120f, symbolAt);
        symbol.SetParent(button); // 16
        // Below the hold marker's frame, so a long key name ("KP3") does not run across its light bars.
        Label("key", key, 28f, Color.White.WithAlpha(0.8f), symbolAt + new Vector3(0f, -128f, 0f)).SetParent(button); // 17
        var glow = ImageObject("glow", SpriteNames.Ring, colour, 170f, symbolAt);
        glow.SetActive(false);
        glow.SetParent(button); // 18

        var holder = new GameObject("holder");
        holder.SetParent(button); // 19
        var hint = ImageObject("hint", SpriteNames.Marker, Color.White.WithAlpha(0.8f), 210f, symbolAt);
        Label("hold", "HOLD", 26f, Color.White, new Vector3(0f, 120f, 0f)).SetParent(hint);
        hint.SetActive(false);
        hint.SetParent(holder);
        var total = ImageObject("total", SpriteNames.Panel, colour.WithAlpha(0.6f), 0f, new Vector3(columnX - (o.X * 80f), bandTop, 0f));
        total.GetComponent<Image>()!.Size = new Vector2(72f, 44f);
        Label("sum", "00", 28f, Color.White, Vector3.Zero).SetParent(total);
        total.SetActive(false);
        total.SetParent(holder);
        return button;
    }

    private static GameObject BuildGate(int width, int height)
    {
        var gate = new GameObject("TapToStart") { LocalPosition = new Vector3(width * 0.5f, height * 0.8f, 0f) };
        gate.AddComponent<TapToStart>();
        Arc(Label("LEVEL", "", 44f, Color.White, new Vector3(0f, 64f, 0f)), 320f).SetParent(gate);
        Arc(Label("SCORE", "", 32f, Color.White.WithAlpha(0.85f), Vector3.Zero), 280f).SetParent(gate);

        // The prompt crosses the upper slots' light markers and the far end of the path: a dark strip keeps it legible.
        var prompt = ImageObject("prompt", SpriteNames.Panel, MenuUi.Night.WithAlpha(0.7f), 0f, new Vector3(0f, -70f, 0f));
        prompt.GetComponent<Image>()!.Size = new Vector2(372f, 38f);
        Label("text", "HOLD THE GLOWING SLOTS", 24f, Color.White.WithAlpha(0.95f), Vector3.Zero).SetParent(prompt);
        prompt.SetParent(gate);
        return gate;
    }

    private static GameObject Arc(GameObject label, float radius)
    {
        label.AddComponent<CurvedText>().Radius = radius;
        return label;
    }

    private static GameObject Label(string name, string text, float size, Color colour, Vector3 at)
    {
        var o = new GameObject(name) { LocalPosition = at };
        var t = o.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Color = colour;
        t.Size = new Vector2(MathF.Max(64f, size * text.Length * 0.7f), size * 1.2f);
        return o;
    }

    private static GameObject ImageObject(string name, string sprite, Color colour, float size, Vector3 at)
    {
        var o = new GameObject(name) { LocalPosition = at };
        var img = o.AddComponent<Image>();
        img.Sprite = new Sprite(sprite);
        img.Color = colour;
        img.Size = new Vector2(size, size);
        return o;
    }
}
