using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;

namespace QuadShot.Gameplay.Content;

/// <summary>
/// The key of each quadrant as the player sees it: the first key bound in the settings ("keySlot0".."keySlot3"),
/// written as the desktop's corner hints write it ("J", "KP7", "7"). The HUD and the tutorial both show these.
/// </summary>
public static class KeyLabels
{
    // By slot: lower right, lower left, upper left, upper right.
    private static readonly string[] DefaultKeys = { "J", "F", "R", "U" };

    private static readonly string[] DigitNames = { "Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine" };

    /// <summary>The display name of the slot's first bound key, or of its default key.</summary>
    public static string Of(Devices devices, int slot)
    {
        if (devices.Settings.TryGetValue(SettingsFile.KeySlotPrefix + slot, out var keys))
        {
            var names = keys.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            if (names.Length > 0)
            {
                return Display(names[0]);
            }
        }

        return DefaultKeys[slot];
    }

    /// <summary>A key name as the HUD writes it: keypad keys as "KP" and the rest, digit keys as their digit, others upper case.</summary>
    public static string Display(string name)
    {
        for (int d = 0; d < DigitNames.Length; d++)
        {
            if (string.Equals(name, DigitNames[d], StringComparison.OrdinalIgnoreCase))
            {
                return ((char)('0' + d)).ToString();
            }
        }

        return name.Length > 2 && name.StartsWith("Kp", StringComparison.OrdinalIgnoreCase)
            ? "KP" + name[2..].ToUpperInvariant()
            : name.ToUpperInvariant();
    }
}
