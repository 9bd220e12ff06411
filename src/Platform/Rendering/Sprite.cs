

namespace QuadShot.Platform.Rendering;

/// <summary>
/// An image by name. The game names its sprites; the desktop host draws each name from its atlas, made by code at start.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name) => Name = name;

    public string Name { get; }

    /// <summary>Renderer-owned slot (atlas region); -1 until the renderer has looked it up.</summary>
    public int RendererSlot { get; set; } = -1;

    public override string ToString() => $"Sprite '{Name}'";
}
