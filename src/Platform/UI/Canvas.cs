using QuadShot.Platform.Engine;

namespace QuadShot.Platform.UI;

/// <summary>
/// Root of an interface layer. Objects under it are placed in logical screen pixels, origin at the lower left, and
/// drawn over the world in tree order (later siblings on top).
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases from this order up are cards over the whole game, drawn above the host's own overlays too.</summary>
    public const int CardOrder = 1000;

    public int SortOrder;
}
