using System.Numerics;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Input;

namespace QuadShot.Gameplay.Core;

/// <summary>
/// Screen quadrants as gun slots: 0 lower right, 1 lower left, 2 upper left, 3 upper right (origin at the lower left).
/// </summary>
public static class Quadrants
{
    /// <summary>Half of a screen length, halved in integer arithmetic first (721 gives 360).</summary>
    public static float Half(int length) => length / 2;

    /// <summary>
    /// The slot of a point, with the middle lines at <paramref name="sw"/> and <paramref name="sh"/>. A point exactly on
    /// either line assigns no slot, so the caller's previous value is returned.
    /// </summary>
    public static int Slot(Vector2 p, float sw, float sh, int previous)
    {
        if (p.X > sw)
        {
            if (p.Y < sh)
            {
                return 0;
            }

            if (p.Y > sh)
            {
                return 3;
            }
        }
        else if (p.X < sw)
        {
            if (p.Y < sh)
            {
                return 1;
            }

            if (p.Y > sh)
            {
                return 2;
            }
        }

        return previous;
    }

    /// <summary>The quadrants the player holds this frame, by the quadrant rule (a finger on a middle line holds none).</summary>
    public static int HeldMask(IInput input, float sw, float sh)
    {
        int mask = 0;
        for (int j = 0; j < input.TouchCount; j++)
        {
            var t = input.GetTouch(j);
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                continue;
            }

            int s = Slot(t.Position, sw, sh, -1);
            if (s >= 0)
            {
                mask |= 1 << s;
            }
        }

        return mask;
    }

    /// <summary>The centre of a slot's quadrant on a screen of the given size, in pixels with the origin lower left.</summary>
    public static Vector2 Centre(int slot, int width, int height)
    {
        float left = width * 0.25f;
        float right = width * 0.75f;
        float low = height * 0.25f;
        float high = height * 0.75f;
        return slot switch
        {
            0 => new Vector2(right, low),
            1 => new Vector2(left, low),
            2 => new Vector2(left, high),
            _ => new Vector2(right, high),
        };
    }
}
