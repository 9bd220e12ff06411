using System.Numerics;
using QuadShot.Platform.Engine;

namespace QuadShot.Platform.Rendering;

/// <summary>Draws a sprite in the world, facing the camera, centred on the object.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite;
    public Color Color = Color.White;

    /// <summary>Size in world units before the object's scale.</summary>
    public Vector2 Size = Vector2.One;

    /// <summary>Drawn after lower orders at the same depth.</summary>
    public int Order;

    internal override bool Renewable => true;

    internal override void RenewFrom(Component original)
    {
        base.RenewFrom(original);
        var o = (SpriteRenderer)original;
        Sprite = o.Sprite;
        Color = o.Color;
        Size = o.Size;
        Order = o.Order;
    }
}
