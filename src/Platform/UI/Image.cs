using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;

namespace QuadShot.Platform.UI;

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial,
}

/// <summary>An interface image; FillAmount 0..1 shows that share of it (a loading bar).</summary>
public sealed class Image : UiElement
{
    private float _fill = 1f;

    public Sprite? Sprite;
    public Color Color = Color.White;
    public FillMethod FillMethod = FillMethod.Horizontal;

    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
