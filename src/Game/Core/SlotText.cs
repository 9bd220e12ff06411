using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;

namespace QuadShot.Gameplay.Core;

/// <summary>
/// Cached texts of slot digits, so the per-frame paths never build strings: ordered digit sequences of one to three
/// digits, ascending slot sets by bit mask (bit d = digit d), and the clip and template names per digit.
/// </summary>
public static class SlotText
{
    public const string All = "0123";

    private static readonly string[] Sequences = BuildSequences();
    private static readonly string[] Sets = BuildSets();

    public static readonly string[] Digit = { "0", "1", "2", "3" };
    public static readonly string[] ButtonClip = { "Button0", "Button1", "Button2", "Button3" };
    public static readonly string[] PressClip = { "TxM0", "TxM1", "TxM2", "TxM3" };
    public static readonly string[] ReleaseClip = { "Ex0", "Ex1", "Ex2", "Ex3" };
    public static readonly string[] ParticlePath = { "Particle/0", "Particle/1", "Particle/2", "Particle/3" };

    /// <summary>The digit text of a slot 0..3; any other value gives its decimal text (rare, allocates).</summary>
    public static string Of(int d) => (uint)d < 4 ? Digit[d] : d.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Two digits joined, in the given order ("g0 followed by g1").</summary>
    public static string Of(int a, int b) => InRange(a, b) ? Sequences[4 + (a * 4) + b] : string.Concat(Of(a), Of(b));

    /// <summary>Three digits joined, in the given order.</summary>
    public static string Of(int a, int b, int c) =>
        InRange(a, b) && (uint)c < 4 ? Sequences[20 + (a * 16) + (b * 4) + c] : string.Concat(Of(a), Of(b), Of(c));

    /// <summary>The ascending slot set of a mask of digits 0..3 ("" for none).</summary>
    public static string Set(int mask) => Sets[mask & 15];

    // Texts of up to four slot digits followed by one more: made once each, on first use.
    private static readonly string?[] Appended = new string?[625 * 4];

    /// <summary>
    /// <paramref name="text"/> followed by <paramref name="tag"/>: the same text each time for slot digits (a
    /// target's wrong shots in order of arrival), joined afresh for anything else.
    /// </summary>
    public static string Append(string text, string tag)
    {
        int d = tag.Length == 1 ? tag[0] - '0' : -1;
        int code = 0;
        bool digits = (uint)d < 4 && text.Length <= 4;
        for (int i = 0; digits && i < text.Length; i++)
        {
            int c = text[i] - '0';
            digits = (uint)c < 4;
            code = (code * 5) + c + 1;
        }

        if (!digits)
        {
            return text + tag;
        }

        int at = (code * 4) + d;
        return Appended[at] ??= text + tag;
    }

    /// <summary>Mask of the slot digits a text contains; other characters are ignored.</summary>
    public static int MaskOf(string text)
    {
        int m = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int d = text[i] - '0';
            if ((uint)d < 4)
            {
                m |= 1 << d;
            }
        }

        return m;
    }

    private static bool InRange(int a, int b) => (uint)a < 4 && (uint)b < 4;

    private static string[] BuildSequences()
    {
        var s = new string[4 + 16 + 64];
        for (int a = 0; a < 4; a++)
        {
            s[a] = ((char)('0' + a)).ToString();
            for (int b = 0; b < 4; b++)
            {
                s[4 + (a * 4) + b] = new string(new[] { (char)('0' + a), (char)('0' + b) });
                for (int c = 0; c < 4; c++)
                {
                    s[20 + (a * 16) + (b * 4) + c] = new string(new[] { (char)('0' + a), (char)('0' + b), (char)('0' + c) });
                }
            }
        }

        return s;
    }

    private static string[] BuildSets()
    {
        var s = new string[16];
        for (int m = 0; m < 16; m++)
        {
            var chars = new List<char>(4);
            for (int d = 0; d < 4; d++)
            {
                if ((m & (1 << d)) != 0)
                {
                    chars.Add((char)('0' + d));
                }
            }

            s[m] = new string(chars.ToArray());
        }

        return s;
    }
}
