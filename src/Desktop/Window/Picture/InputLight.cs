using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Core;
using QuadShot.Gameplay.Hud;
using QuadShot.Gameplay.Scenes;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Input;
using QuadShot.Platform.Physics;
using RlColor = Raylib_cs.Color;

namespace QuadShot.Desktop.Window;

/// <summary>
/// Lights the quadrant of every finger, key or pad button held this frame, from the input the host just gave the
/// world rather than from the game's volleys (which light their slots only when they fire), so a press shows in the
/// frame it is read and goes in the frame it is let go.
/// </summary>
internal sealed class InputLight
{
    private const float Edge = 6f;

    /// <summary>Bit s set while something holds quadrant s.</summary>
    public int Mask { get; private set; }

    /// <summary>Reads the held fingers: one on a middle line lights nothing, one lifted this frame no longer counts.</summary>
    public int Update(IInput input, int width, int height)
    {
        Mask = Quadrants.HeldMask(input, Quadrants.Half(width), Quadrants.Half(height));
        return Mask;
    }

    /// <summary>The quadrants lit this frame: the held ones, none under a card (the countdown after a pause is none).</summary>
    public int Lit(World world)
    {
        Update(world.Input, world.Screen.Width, world.Screen.Height);
        if (world.HoldReason is { } why && why != ResumeCountdown.Reason)
        {
            Mask = 0;
        }

        return Mask;
    }

    /// <summary>
    /// A wash of the slot's colour over each held quadrant and a bright frame inside it, drawn under the world so that
    /// the path's targets and projectiles stay on top, and leaving out the strip down the middle the path runs in.
    /// Under a card nothing is lit: held keys do not reach the game there.
    /// </summary>
    public void Draw(World world, Painter painter)
    {
        int w = world.Screen.Width;
        int h = world.Screen.Height;
        if (Lit(world) == 0 || world.Scenes.ActiveName == MenuContent.MenuSceneName)
        {
            return;
        }

        float k = MathF.Min(w / 720f, h / 1280f);
        float e = MathF.Max(2f, Edge * k);
        float hw = Quadrants.Half(w);
        float hh = Quadrants.Half(h);
        float strip = RunOverlay.PathStrip(w);
        for (int s = 0; s < 4; s++)
        {
            if ((Mask & (1 << s)) == 0)
            {
                continue;
            }

            // Logical pixels from the top here; the game's quadrants count from the bottom.
            bool right = s is 0 or 3;
            float x = right ? hw + strip : 0f;
            float y = s is 2 or 3 ? 0f : hh;
            float qw = right ? w - hw - strip : hw - strip;
            float qh = s is 2 or 3 ? hh : h - hh;
            if (qw <= 2f * e)
            {
                continue;
            }

            var colour = SlotColours.Of(s);
            painter.Rect(x, y, qw, qh, Painter.ToRaylib(colour, 0.14f));
            var edge = Painter.ToRaylib(colour, 0.85f);
            painter.Rect(x, y, qw, e, edge);
            painter.Rect(x, y + qh - e, qw, e, edge);
            painter.Rect(x, y + e, e, qh - (2f * e), edge);
            painter.Rect(x + qw - e, y + e, e, qh - (2f * e), edge);
        }
    }

    /// <summary>The badge's fill: the slot's colour while lit.</summary>
    public RlColor BadgeFill(int slot) =>
        (Mask & (1 << slot)) != 0 ? Painter.ToRaylib(SlotColours.Of(slot), 0.95f) : new RlColor(12, 14, 24, 140);

    public RlColor BadgeText(int slot) =>
        (Mask & (1 << slot)) != 0 ? new RlColor(12, 14, 24, 255) : new RlColor(255, 255, 255, 200);
}
