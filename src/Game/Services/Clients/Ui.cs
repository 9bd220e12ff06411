/*
 * Creates named objects under a parent and sets their place, size and look, so a card can be
 * filled in a few calls. Button builds on the other two: Image makes its object and Label hangs
 * the caption under it as a child, so the text is placed relative to the button.
 */
using System.Numerics;
using QuadShot.Platform.Engine;
using QuadShot.Platform.UI;
using QuadShot.Platform.Rendering;

namespace QuadShot.Gameplay.Services.Clients;

/// <summary>Small builders for the cards' interface objects, placed in screen pixels under a canvas root.</summary>
internal static class Ui
{
    public static GameObject Image(Scene scene, GameObject parent, string name, Vector2 at, Vector2 size, Color color)
    {
        var o = scene.CreateObject(name, parent);
        o.LocalPosition = new Vector3(at, 0f);
        var image = o.AddComponent<Image>();
        image.Size = size;
        image.Color = color;
        return o;
    }

    public static Text Label(Scene scene, GameObject parent, string name, Vector2 at, string text, float fontSize)
    {
        var o = scene.CreateObject(name, parent);
        o.LocalPosition = new Vector3(at, 0f);
        var label = o.AddComponent<Text>();
        // The width is fixed and the height follows the font: size 44 gets a box 66 high. Button
        // replaces this box with its own size.
        label.Size = new Vector2(680f, fontSize * 1.5f);
        label.FontSize = fontSize;
        label.Value = text;
        return label;
    }

    public static Button Button(Scene scene, GameObject parent, string name, Vector2 at, Vector2 size, string text, Color color, Action? onClick)
    {
        var o = Image(scene, parent, name, at, size, color);
        var button = o.AddComponent<Button>();
        button.Size = size;
        button.OnClick = onClick;
        // The rating card looks this child up by the name "Label".
        var label = Label(scene, o, "Label", Vector2.Zero, text, size.Y * 0.45f);
        label.Size = size;
        label.Color = Color.Black;
        return button;
    }
}
