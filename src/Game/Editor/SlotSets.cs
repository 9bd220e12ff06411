namespace QuadShot.Gameplay.Editor;

/// <summary>Slot sets as the editor makes them: from the quadrants held, digits ascending.</summary>
public static class SlotSets
{
    /// <summary>1 to 4 slot digits, the format's rule (a repeat is legal, the check names the four-digit ones).</summary>
    public static bool IsSet(string s)
    {
        if (s.Length is < 1 or > 4)
        {
            return false;
        }

        foreach (char c in s)
        {
            if (c is < '0' or > '3')
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The quadrants of a set as bits (bit d for slot d).</summary>
    public static int Mask(string set)
    {
        int m = 0;
        foreach (char c in set)
        {
            if (c is >= '0' and <= '3')
            {
                m |= 1 << (c - '0');
            }
        }

        return m;
    }

    /// <summary>The set of a mask, digits ascending; empty for no quadrant.</summary>
    public static string Of(int mask)
    {
        Span<char> digits = stackalloc char[4];
        int n = 0;
        for (int d = 0; d < 4; d++)
        {
            if ((mask & (1 << d)) != 0)
            {
                digits[n++] = (char)('0' + d);
            }
        }

        return new string(digits[..n]);
    }

    /// <summary>The set with one quadrant switched; null when that would leave none.</summary>
    public static string? Toggle(string set, int slot)
    {
        string next = Of(Mask(set) ^ (1 << (slot & 3)));
        return next.Length == 0 ? null : next;
    }
}
