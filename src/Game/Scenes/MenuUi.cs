using System.Numerics;
using QuadShot.Gameplay.Content;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;
using QuadShot.Platform.UI;

namespace QuadShot.Gameplay.Scenes;

/// <summary>
/// Builds the menu's and panels' interface objects, laid out in a 720 × 1280 design and scaled to the screen the
/// content is made for (origin at the lower left).
/// </summary>
internal sealed class MenuUi
{
    public static readonly Color Ink = new(0.95f, 0.96f, 1f);
    public static readonly Color Dim = new(0.62f, 0.66f, 0.78f);
    public static readonly Color Night = new(0.08f, 0.09f, 0.14f);
    public static readonly Color Face = new(0.22f, 0.25f, 0.38f);
    public static readonly Color Accent = new(0.98f, 0.78f, 0.2f);
    public static readonly Color Warning = new(0.95f, 0.3f, 0.3f);

    private readonly float _sx;
    private readonly float _sy;

    public MenuUi(int width, int height)
    {
        _sx = width / 720f;
        _sy = height / 1280f;
    }

    public Vector3 At(float x, float y) => new(x * _sx, y * _sy, 0f);

    public Vector2 Size(float w, float h) => new(w * _sx, h * _sy);

    public float Font(float size) => size * MathF.Min(_sx, _sy);

    public static GameObject Node(string name, GameObject? parent, Vector3 local)
    {
        var o = new GameObject(name) { LocalPosition = local };
        o.SetParent(parent);
        return o;
    }

    /// <summary>An image centred at a design point, placed relative to the parent's origin at <paramref name="origin"/>.</summary>
    public Image Image(GameObject parent, string name, float x, float y, float w, float h, string sprite, Color color, Vector3 origin = default)
    {
        var o = Node(name, parent, At(x, y) - origin);
        var img = o.AddComponent<Image>();
        img.Sprite = new Sprite(sprite);
        img.Color = color;
        img.Size = Size(w, h);
        return img;
    }

    public Text Label(GameObject parent, string name, float x, float y, string text, float size, Color color, Vector3 origin = default)
    {
        var o = Node(name, parent, At(x, y) - origin);
        var label = o.AddComponent<Text>();
        label.Value = text;
        label.FontSize = Font(size);
        label.Color = color;
        label.Size = Size(680f, size * 1.4f);
        return label;
    }

    /// <summary>
    /// A button with its face and a caption child; <paramref name="firstChild"/> (a marker) goes before the caption.
    /// Bind component methods, not closures, so copies stay wired to their own components.
    /// </summary>
    public Button Button(GameObject parent, string name, float x, float y, float w, float h, string caption, Action onClick, Vector3 origin = default, GameObject? firstChild = null)
    {
        var o = Node(name, parent, At(x, y) - origin);
        var face = o.AddComponent<Image>();
        face.Sprite = new Sprite(SpriteNames.ButtonFace);
        face.Color = Face;
        face.Size = Size(w, h);
        var button = o.AddComponent<Button>();
        button.Size = Size(w, h);
        button.OnClick = onClick;
        firstChild?.SetParent(o);
        var label = Node("caption", o, Vector3.Zero).AddComponent<Text>();
        label.Value = caption;
        label.FontSize = Font(MathF.Min(34f, h * 0.4f));
        label.Color = Ink;
        label.Size = Size(w, h);
        return button;
    }
}
