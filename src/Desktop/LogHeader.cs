/*
 * Yields the opening log lines one by one, from the caller's two values, the runtime's description
 * of the system and the version in this assembly's metadata.
 */
using System.Reflection;
using System.Runtime.InteropServices;

namespace QuadShot.Desktop;

/// <summary>The first lines of the log file: what ran, where, on what.</summary>
internal static class LogHeader
{
    /// <summary>
    /// An iterator: nothing is read until the caller enumerates, and each enumeration reads it all
    /// again.
    /// </summary>
    public static IEnumerable<string> Lines(string dataFolder, string? renderer)
    {
        yield return $"Quad Shot {Version}";
        yield return $"system: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), process {Environment.ProcessId}";
        yield return $"runtime: {RuntimeInformation.FrameworkDescription} ({RuntimeInformation.RuntimeIdentifier})";
        // Null leaves the line out; an empty string would still print it.
        if (renderer != null)
        {
            yield return $"renderer: {renderer}";
        }

        yield return $"data folder: {dataFolder}";
    }

    public static string Version
    {
        get
        {
            var info = typeof(LogHeader).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            // A missing attribute arrives here as null and falls back to the assembly's numeric
            // version.
            if (string.IsNullOrEmpty(info))
            {
                return typeof(LogHeader).Assembly.GetName().Version?.ToString() ?? "unknown";
            }

            // The build appends "+commit"; the version alone is what a player reports.
            int plus = info.IndexOf('+', StringComparison.Ordinal);
            // "1.4.0+3fa9" has its plus at 5 and gives "1.4.0"; with none, IndexOf returns -1 and
            // the text stays whole.
            return plus < 0 ? info : info[..plus];
        }
    }
}
