

namespace QuadShot.Platform.Services;

/// <summary>Where the data folder is: the command line's choice, else the platform's place for application data.</summary>
public static class DataFolderLocation
{
    public const string FolderName = "quadshot";

    /// <summary>The data folder for this machine.</summary>
    public static string Choose(string? dataDirOption) => Choose(
        dataDirOption,
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(),
        Environment.GetEnvironmentVariable,
        static f => Environment.GetFolderPath(f, Environment.SpecialFolderOption.Create),
        OperatingSystem.IsWindows() ? Environment.SpecialFolder.ApplicationData : Environment.SpecialFolder.LocalApplicationData);

    /// <summary>The same choice with the machine's answers given, for tests.</summary>
    public static string Choose(
        string? dataDirOption,
        bool linux,
        Func<string, string?> environment,
        Func<Environment.SpecialFolder, string> specialFolder,
        Environment.SpecialFolder appData)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOption))
        {
            return Path.GetFullPath(dataDirOption);
        }

        if (linux)
        {
            // The XDG rules ignore a relative value.
            var xdg = environment("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            {
                return Path.Combine(xdg, FolderName);
            }
        }
        else
        {
            // On a fresh machine the folder may not exist yet, and without the create option the answer is "".
            var app = specialFolder(appData);
            if (!string.IsNullOrEmpty(app))
            {
                return Path.Combine(app, FolderName);
            }
        }

        var home = environment("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
        {
            home = specialFolder(Environment.SpecialFolder.UserProfile);
        }

        if (!string.IsNullOrEmpty(home) && Path.IsPathRooted(home))
        {
            return Path.Combine(home, ".local", "share", FolderName);
        }

        return Path.Combine(Path.GetTempPath(), FolderName);
    }
}
