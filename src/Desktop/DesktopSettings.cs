using QuadShot.Desktop.Input;
using QuadShot.Platform.Services;

namespace QuadShot.Desktop;

/// <summary>The desktop's settings defaults: the engine's own (privacy address, advert unit), then the quadrants' keys.</summary>
internal static class DesktopSettings
{
    public static IReadOnlyDictionary<string, string> Defaults { get; } = Make();

    private static Dictionary<string, string> Make()
    {
        var all = new Dictionary<string, string>(SettingsFile.Defaults, StringComparer.Ordinal);
        foreach (var (k, v) in KeyBindings.DefaultSettings())
        {
            all[k] = v;
        }

        return all;
    }
}
