using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Hud;
using QuadShot.Gameplay.Menu;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using Raylib_cs;

namespace QuadShot.Desktop.Input;

/// <summary>
/// Binds a quadrant to the key or pad button the player pressed on the key card: a key or button another quadrant
/// has, or one of the game's own, is refused with a message; an accepted one takes effect at once (the devices'
/// reader, the corner hints, the HUD) and is saved to settings.json, changing only the quadrant's own entries.
/// </summary>
internal sealed class KeyRebinder
{
    /// <summary>Keys the window keeps for itself: cancel and close, full screen, screenshot, focus and press, pause.</summary>
    private static readonly KeyboardKey[] Reserved =
    {
        KeyboardKey.Escape, KeyboardKey.F11, KeyboardKey.F12, KeyboardKey.Tab, KeyboardKey.Enter, KeyboardKey.KpEnter,
        KeyboardKey.P, KeyboardKey.LeftAlt, KeyboardKey.RightAlt, KeyboardKey.LeftShift, KeyboardKey.RightShift,
    };

    private readonly World _world;

    /// <summary>Whether the window keeps the key for itself, so no quadrant may have it.</summary>
    public static bool IsReserved(KeyboardKey key) => Array.IndexOf(Reserved, key) >= 0 || key == KeyboardKey.Null;

    public KeyRebinder(World world, KeyBindings keys, PadBindings pads)
    {
        _world = world;
        Keys = keys;
        Pads = pads;
    }

    public KeyBindings Keys { get; }

    public PadBindings Pads { get; }

    /// <summary>Called after a binding changed, once its settings are in place (the corner hints refresh).</summary>
    public Action? Changed { get; set; }

    public static string SlotName(int slot)
    {
        string name = KeyBindingCard.SlotNames[slot];
        return char.ToUpperInvariant(name[0]) + name[1..];
    }

    /// <summary>Binds a key by its name in the settings ("K", "Kp9"), as <see cref="BindKey(int, KeyboardKey)"/>.</summary>
    public RebindAnswer BindKey(int slot, string name) =>
        Enum.TryParse<KeyboardKey>(name, true, out var key) && Enum.IsDefined(key) && !char.IsAsciiDigit(name.FirstOrDefault())
            ? BindKey(slot, key)
            : new(false, $"{name} is no key the game knows");

    /// <summary>Binds a pad button by its name in the settings ("RightFaceLeft"), as <see cref="BindPad(int, GamepadButton)"/>.</summary>
    public RebindAnswer BindPad(int slot, string name) =>
        PadBindings.TryParse(name, out var button) ? BindPad(slot, button) : new(false, $"{name} is no pad button the game knows");

    /// <summary>Binds the key as the quadrant's first key; the answer for the card.</summary>
    public RebindAnswer BindKey(int slot, KeyboardKey key)
    {
        string label = KeyBindings.Display(key.ToString());
        if (Array.IndexOf(Reserved, key) >= 0 || key == KeyboardKey.Null)
        {
            return new(false, $"{label} is one of the game's own keys; choose another");
        }

        int other = Keys.SlotOf(key);
        if (other >= 0 && other != slot)
        {
            return new(false, $"{label} is already the key of the {KeyBindingCard.SlotNames[other]} quadrant; choose another");
        }

        // The new key first (the HUD shows it), the slot's other keys after it, the old first key dropped.
        var keys = new List<KeyboardKey> { key };
        var old = Keys.Keys(slot);
        for (int i = 1; i < old.Count; i++)
        {
            if (old[i] != key)
            {
                keys.Add(old[i]);
            }
        }

        Keys.SetKeys(slot, keys.ToArray());
        string text = string.Join(',', keys.Select(k => k.ToString()));
        return Accepted(KeyBindings.SettingPrefix + slot, text, $"{SlotName(slot)} quadrant: {label}");
    }

    /// <summary>Binds the pad button to the quadrant; the answer for the card.</summary>
    public RebindAnswer BindPad(int slot, GamepadButton button)
    {
        string label = PadBindings.Label(button);
        if (PadBindings.IsReserved(button))
        {
            return new(false, $"{label} works the panels and cards; choose another button");
        }

        int other = Pads.SlotOf(button);
        if (other >= 0 && other != slot)
        {
            return new(false, $"{label} is already the button of the {KeyBindingCard.SlotNames[other]} quadrant; choose another");
        }

        Pads.Set(slot, button);
        return Accepted(PadBindings.SettingPrefix + slot, button.ToString(), $"{SlotName(slot)} quadrant: pad {label}");
    }

    private RebindAnswer Accepted(string key, string value, string message)
    {
        if (_world.Devices.Settings is IDictionary<string, string> settings)
        {
            settings[key] = value;
        }

        KeyLabelRefresh.Apply(_world);
        Changed?.Invoke();
        return new(true, Save(key, value) ? message : message + " (for this run: settings.json could not be written)");
    }

    // SettingsFile.Update keeps every other entry, and leaves a file it cannot read as it is.
    private bool Save(string key, string value) =>
        SettingsFile.Update(_world.Devices.DataFolder.Resolve(SettingsFile.FileName), new[] { KeyValuePair.Create(key, value) }, _world.Devices.Log, DesktopSettings.Defaults);
}

/// <summary>What became of a key or button offered to a quadrant: bound, or refused with the reason.</summary>
internal readonly record struct RebindAnswer(bool Bound, string Message);
