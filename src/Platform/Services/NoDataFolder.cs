namespace QuadShot.Platform.Services;

/// <summary>A data folder that is not there: nothing is found and every write is refused, so nothing reaches a disk.</summary>
public sealed class NoDataFolder : IDataFolder
{
    public string Path => "/nonexistent";

    public string Resolve(string relative) => System.IO.Path.Combine(Path, relative);

    public bool Exists(string relative) => false;

    public bool CreateFolder(string relative) => false;

    public bool WriteFile(string relative, ReadOnlySpan<byte> bytes) => false;

    public bool AppendLine(string relative, string line) => false;
}
