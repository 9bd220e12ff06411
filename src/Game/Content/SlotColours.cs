using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;

namespace QuadShot.Gameplay.Content;

/// <summary>
/// The four slot colours, indexed by slot digit: the Okabe–Ito palette, which stays apart under the common forms of
/// colour blindness. Colour alone is not relied on: the desktop draws each colour sprite (<see cref="SpriteNames.Colour"/>)
/// and projectile sprite with its own symbol, named in <see cref="Symbol"/>.
/// </summary>
public static class SlotColours
{
    private static readonly Color[] Colours =
    {
        Color.FromBytes(0xE6, 0x9F, 0x00), // 0 orange
        Color.FromBytes(0x56, 0xB4, 0xE9), // 1 sky blue
        Color.FromBytes(0x00, 0x9E, 0x73), // 2 bluish green
        Color.FromBytes(0xCC, 0x79, 0xA7), // 3 reddish purple
    };

    /// <summary>The symbol each slot's sprites carry, for players who cannot tell the colours apart.</summary>
    public static readonly string[] Symbol = { "circle", "triangle", "square", "diamond" };

    /// <summary>Marks a failed slot on the scoreboard; kept apart from the four slot colours.</summary>
    public static readonly Color Fault = Color.FromBytes(0xF2, 0x3B, 0x3B);

    public static Color Of(int slot) => Colours[slot & 3];
}
