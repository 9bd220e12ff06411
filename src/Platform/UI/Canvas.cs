namespace QuadShot.Platform.UI;

/// <summary>
/// Root of an interface layer. Objects under it are placed in logical screen pixels, origin at the lower left, and
/// drawn over the world in tree order (later siblings on top).
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder;
}
