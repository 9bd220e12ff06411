using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay.Content;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using Raylib_cs;

namespace QuadShot.Desktop.Input;

/// <summary>
/// The keys of the four quadrants, from the settings ("keySlot0" .. "keySlot3": key names separated by commas,
/// Raylib's names such as "J" or "Kp3"). A setting that names no known key, one of the window's own keys (Esc, P,
/// ...) or a key an earlier quadrant has is logged and keeps the default.
/// </summary>
internal sealed class KeyBindings
{
    /// <summary>The settings of the quadrants' keys: "keySlot0" .. "keySlot3", key names separated by commas.</summary>
    public const string SettingPrefix = "keySlot";

    // By slot: lower right, lower left, upper left, upper right; each with its keypad key.
    private static readonly string[] Defaults = { "J,Kp3", "F,Kp1", "R,Kp7", "U,Kp9" };

    private static readonly string[] DigitNames = { "Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine" };
    private readonly KeyboardKey[][] _keys = new KeyboardKey[4][];
    private readonly string[] _labels = new string[4];

    private KeyBindings()
    {
    }

    public static KeyBindings Default { get; } = FromSettings(new Dictionary<string, string>(), null);

    public static KeyBindings FromSettings(IReadOnlyDictionary<string, string> settings, ILog? log)
    {
        var b = new KeyBindings();
        var why = Resolve(settings, b._keys);
        for (int s = 0; s < 4; s++)
        {
            if (why[s] != null)
            {
                log?.Error($"settings: {SettingPrefix}{s} = \"{settings[SettingPrefix + (char)('0' + s)]}\" {why[s]}; slot {s} keeps {Defaults[s]}");
            }

            b._labels[s] = Label(b._keys[s][0]);
        }

        return b;
    }

    /// <summary>
    /// Each slot's keys into <paramref name="keys"/>, and why a slot's setting was not taken (null where it was): it
    /// names no known key, one of the window's own, or a key another slot has. Where a hand-edited setting shares a
    /// key with another slot it gives way to its default (the defaults share none), so every key works one slot.
    /// </summary>
    private static string?[] Resolve(IReadOnlyDictionary<string, string> settings, KeyboardKey[][] keys)
    {
        var why = new string?[4];
        var custom = new bool[4];
        for (int s = 0; s < 4; s++)
        {
            keys[s] = Parse(Defaults[s], out _);
            if (!settings.TryGetValue(SettingPrefix + (char)('0' + s), out var text) || text == Defaults[s])
            {
                continue;
            }

            var named = Parse(text, out var bad);
            why[s] = bad != null ? $"names no key \"{bad}\"" : named.Length == 0 ? "names no key" : null;
            foreach (var k in named)
            {
                if (why[s] == null && KeyRebinder.IsReserved(k))
                {
                    why[s] = $"binds {Label(k)}, one of the game's own keys";
                }
            }

            if (why[s] == null)
            {
                keys[s] = named;
                custom[s] = true;
            }
        }

        for (bool changed = true; changed;)
        {
            changed = false;
            for (int s = 0; s < 4; s++)
            {
                for (int t = 0; t < 4 && custom[s]; t++)
                {
                    if (t != s && keys[s].FirstOrDefault(k => Array.IndexOf(keys[t], k) >= 0) is var shared && shared != KeyboardKey.Null)
                    {
                        why[s] = $"binds {Label(shared)}, which slot {t} has too";
                        keys[s] = Parse(Defaults[s], out _);
                        custom[s] = false;
                        changed = true;
                    }
                }
            }
        }

        return why;
    }

    /// <summary>
    /// Puts the default back in the settings for a slot whose setting cannot be used, logged, so that the game's HUD,
    /// which cannot check key names, shows the key that works.
    /// </summary>
    public static void KeepKnownKeys(Dictionary<string, string> settings, ILog log)
    {
        var why = Resolve(settings, new KeyboardKey[4][]);
        FromSettings(settings, log); // says once which setting is bad
        for (int s = 0; s < 4; s++)
        {
            if (why[s] != null)
            {
                settings[SettingPrefix + (char)('0' + s)] = Defaults[s];
            }
        }
    }

    /// <summary>The keys bound to a slot, as Raylib key codes.</summary>
    public IReadOnlyList<KeyboardKey> Keys(int slot) => _keys[slot];

    /// <summary>The slot's first key as the HUD shows it ("R", "KP7").</summary>
    public string LabelOf(int slot) => _labels[slot];

    /// <summary>Binds a slot to new keys (the first is the one the HUD shows); the rebinding card's work.</summary>
    public void SetKeys(int slot, KeyboardKey[] keys)
    {
        _keys[slot] = keys;
        _labels[slot] = Label(keys[0]);
    }

    /// <summary>The slot whose keys hold a key, or -1.</summary>
    public int SlotOf(KeyboardKey key)
    {
        for (int s = 0; s < 4; s++)
        {
            if (Array.IndexOf(_keys[s], key) >= 0)
            {
                return s;
            }
        }

        return -1;
    }

    /// <summary>The slot's key codes, for tests that must not name Raylib's types.</summary>
    public int KeyCode(int slot, int index) => (int)_keys[slot][index];

    public int KeyCount(int slot) => _keys[slot].Length;

    private static KeyboardKey[] Parse(string text, out string? bad)
    {
        bad = null;
        var parts = text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var keys = new List<KeyboardKey>();
        foreach (var p in parts)
        {
            if (p.Length == 1 && char.IsAsciiDigit(p[0]))
            {
                keys.Add(KeyboardKey.Zero + (p[0] - '0'));
            }
            else if (!char.IsAsciiDigit(p[0]) && Enum.TryParse<KeyboardKey>(p, true, out var k) && Enum.IsDefined(k) && k != KeyboardKey.Null)
            {
                keys.Add(k);
            }
            else
            {
                bad = p;
                return Array.Empty<KeyboardKey>();
            }
        }

        return keys.ToArray();
    }

    /// <summary>The key settings' defaults, as the settings file is first written with them.</summary>
    public static IEnumerable<KeyValuePair<string, string>> DefaultSettings()
    {
        for (int s = 0; s < 4; s++)
        {
            yield return KeyValuePair.Create(SettingPrefix + (char)('0' + s), Defaults[s]);
        }
    }

    /// <summary>The default first key of a slot, by its name in the settings.</summary>
    public static string DefaultKey(int slot) => Defaults[slot].Split(',')[0];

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

    // The same writing as the HUD's labels, so the corner hints and the slot buttons agree.
    private static string Label(KeyboardKey key) => Display(key.ToString());
}
