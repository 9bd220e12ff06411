using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay.Content;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using Raylib_cs;

namespace QuadShot.Desktop.Input;

/// <summary>
/// The keys of the four quadrants, from the settings ("keySlot0" .. "keySlot3": key names separated by commas,
/// Raylib's names such as "J" or "Kp3"). A setting that names no known key is logged and keeps the default.
/// </summary>
internal sealed class KeyBindings
{
    public const string SettingPrefix = SettingsFile.KeySlotPrefix;

    private static readonly string[] Defaults =
    {
        SettingsFile.Defaults[SettingPrefix + "0"], SettingsFile.Defaults[SettingPrefix + "1"],
        SettingsFile.Defaults[SettingPrefix + "2"], SettingsFile.Defaults[SettingPrefix + "3"],
    };
    private readonly KeyboardKey[][] _keys = new KeyboardKey[4][];
    private readonly string[] _labels = new string[4];

    private KeyBindings()
    {
    }

    public static KeyBindings Default { get; } = FromSettings(new Dictionary<string, string>(), null);

    public static KeyBindings FromSettings(IReadOnlyDictionary<string, string> settings, ILog? log)
    {
        var b = new KeyBindings();
        for (int s = 0; s < 4; s++)
        {
            string key = SettingPrefix + (char)('0' + s);
            KeyboardKey[]? keys = null;
            if (settings.TryGetValue(key, out var text))
            {
                keys = Parse(text, out var bad);
                if (bad != null || keys.Length == 0)
                {
                    log?.Error($"settings: {key} = \"{text}\" names {(bad != null ? $"no key \"{bad}\"" : "no key")}; slot {s} keeps {Defaults[s]}");
                    keys = null;
                }
            }

            b._keys[s] = keys ?? Parse(Defaults[s], out _);
            b._labels[s] = Label(b._keys[s][0]);
        }

        return b;
    }

    /// <summary>
    /// Puts the default back in the settings for a slot that names no known key, logged, so that the game's HUD,
    /// which cannot check key names, shows the key that works.
    /// </summary>
    public static void KeepKnownKeys(Dictionary<string, string> settings, ILog log)
    {
        FromSettings(settings, log); // says once which setting is bad
        for (int s = 0; s < 4; s++)
        {
            string key = SettingPrefix + (char)('0' + s);
            if (settings.TryGetValue(key, out var text) && (Parse(text, out var bad).Length == 0 || bad != null))
            {
                settings[key] = Defaults[s];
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

    // The same writing as the HUD's labels, so the corner hints and the slot buttons agree.
    private static string Label(KeyboardKey key) => KeyLabels.Display(key.ToString());
}
