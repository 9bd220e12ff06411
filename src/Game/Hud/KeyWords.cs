using QuadShot.Gameplay.Content;
using QuadShot.Platform.Services;
using QuadShot.Platform.UI;

namespace QuadShot.Gameplay.Hud;

/// <summary>
/// A slot set in the player's words: its bound keys ("F + J") and its symbols ("triangle + circle"), in the
/// quadrants' reading order (upper left, upper right, lower left, lower right) as the keys lie on the keyboard.
/// </summary>
public static class KeyWords
{
    /// <summary>Slots in reading order: upper left, upper right, lower left, lower right.</summary>
    internal static readonly int[] ReadingOrder = { 2, 3, 1, 0 };

    /// <summary>The bound keys of the slots in a mask, each as the HUD writes it, joined by " + ".</summary>
    public static string Keys(Devices devices, int mask)
    {
        var b = new System.Text.StringBuilder();
        foreach (int k in ReadingOrder)
        {
            if ((mask & (1 << k)) != 0)
            {
                b.Append(b.Length > 0 ? " + " : "").Append(KeyLabels.Of(devices, k));
            }
        }

        return b.ToString();
    }

    /// <summary>The symbols of the slots in a mask, joined by " + ".</summary>
    public static string Symbols(int mask)
    {
        var b = new System.Text.StringBuilder();
        foreach (int k in ReadingOrder)
        {
            if ((mask & (1 << k)) != 0)
            {
                b.Append(b.Length > 0 ? " + " : "").Append(SlotColours.Symbol[k]);
            }
        }

        return b.ToString();
    }
}
