using System.Numerics;
using QuadShot.Desktop.Art;
using QuadShot.Desktop.Input;
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Scenes;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.UI;
using RlColor = Raylib_cs.Color;

namespace QuadShot.Desktop.Window;

/// <summary>
/// The bound key of each quadrant, shown small at the quadrant's lower outer corner of the logical frame (the upper
/// corners hold the level's own controls), filled with the slot's colour while its quadrant is held.
/// </summary>
internal sealed class KeyHints
{
    private const float Box = 46f;
    private const float Margin = 14f;
    private readonly string[] _labels = new string[4];
    private readonly int _panel;

    public KeyHints(KeyBindings bindings, Painter painter)
    {
        Refresh(bindings);

        _panel = painter.Atlas.SlotOf(SpriteNames.Panel);
    }

    /// <summary>Takes the bindings' labels again (after a rebinding).</summary>
    public void Refresh(KeyBindings bindings)
    {
        for (int s = 0; s < 4; s++)
        {
            _labels[s] = bindings.LabelOf(s);
        }
    }

    /// <summary>Held quadrants light their badges too. The host draws the light itself under the interface, first.</summary>
    public InputLight Light { get; } = new();

    public void Draw(World world, Painter painter)
    {
        if (world.Scenes.ActiveName == MenuContent.MenuSceneName)
        {
            return;
        }

        int w = world.Screen.Width;
        int h = world.Screen.Height;

        // Sized for the default 720 x 1280 screen and scaled with the logical screen.
        float k = MathF.Min(w / 720f, h / 1280f);
        float box = Box * k;
        float margin = Margin * k;
        float font = 24f * k;
        for (int s = 0; s < 4; s++)
        {
            bool right = s is 0 or 3;
            bool upper = s is 2 or 3;
            float y = upper ? (h / 2) - margin - box : h - margin - box;
            float width = MathF.Max(box, painter.Measure(_labels[s], 0, _labels[s].Length, font) + (20f * k));
            float x = right ? w - margin - width : margin;
            painter.Region(_panel, new Vector2(x + (width * 0.5f), y + (box * 0.5f)), new Vector2(width, box), 0f, Light.BadgeFill(s));
            painter.Text(_labels[s], x, y, width, box, font, TextAlign.Center, Light.BadgeText(s));
        }
    }
}
