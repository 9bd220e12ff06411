using System.Reflection;
using QuadShot.Platform.UI;

namespace QuadShot.Desktop;

/// <summary>The game's version as the build stamps it (the one Version in Directory.Build.props).</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}
