

namespace QuadShot.Platform.Services;

/// <summary>The per-application data folder. Relative paths never leave it.</summary>
public interface IDataFolder
{
    /// <summary>Full path of the folder.</summary>
    string Path { get; }

    /// <summary>Full path of a file or folder inside the data folder; throws for a path that would leave it.</summary>
    string Resolve(string relative);

    bool Exists(string relative);

    /// <summary>Creates a folder inside the data folder; false (and a log line) on failure.</summary>
    bool CreateFolder(string relative);

    /// <summary>Writes a file inside the data folder; false (and a log line) on failure.</summary>
    bool WriteFile(string relative, ReadOnlySpan<byte> bytes);

    /// <summary>Appends a line of text to a file inside the data folder; false (and a log line) on failure.</summary>
    bool AppendLine(string relative, string line);
}
