using QuadShot.Platform.Services;

namespace QuadShot.Desktop.Input;

/// <summary>
/// The labels the game shows for the quadrants' keys: the first key bound in the settings ("keySlot0".."keySlot3"),
/// written as the corner hints write it ("J", "KP7", "7"), or the slot's default key.
/// </summary>
internal sealed class SettingsKeyLabels : IKeyLabels
{
    public static readonly SettingsKeyLabels Instance = new();

    public string LabelOf(IReadOnlyDictionary<string, string> settings, int input)
    {
        if (settings.TryGetValue(KeyBindings.SettingPrefix + input, out var keys))
        {
            var names = keys.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            if (names.Length > 0)
            {
                return KeyBindings.Display(names[0]);
            }
        }

        return KeyBindings.Display(KeyBindings.DefaultKey(input));
    }
}
