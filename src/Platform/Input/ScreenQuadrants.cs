using System.Numerics;

namespace QuadShot.Platform.Input;

/// <summary>The four gun slots' quadrants of the screen: 0 lower right, 1 lower left, 2 upper left, 3 upper right.</summary>
public static class ScreenQuadrants
{
    /// <summary>Centre of a slot's quadrant in logical pixels, origin lower left.</summary>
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
