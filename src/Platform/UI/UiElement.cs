using System.Numerics;
using QuadShot.Platform.Engine;

namespace QuadShot.Platform.UI;

/// <summary>An interface element: a rectangle of Size pixels centred on its object's position under a canvas.</summary>
public abstract class UiElement : Component
{
    public Vector2 Size = new(100, 40);

    /// <summary>The element's rectangle in screen pixels (origin lower left), scaled by the object's world scale.</summary>
    public (Vector2 Min, Vector2 Max) ScreenRect
    {
        get
        {
            var p = GameObject.Position;
            var s = GameObject.LocalToWorld;
            var half = new Vector2(Size.X * MathF.Abs(s.M11), Size.Y * MathF.Abs(s.M22)) * 0.5f;
            var c = new Vector2(p.X, p.Y);
            return (c - half, c + half);
        }
    }

    public bool Contains(Vector2 point)
    {
        var (min, max) = ScreenRect;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y;
    }
}
