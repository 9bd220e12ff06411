using QuadShot.Platform.Services;

namespace QuadShot.Desktop.Replays;

/// <summary>The data folder as a replay sees it: readable where it is, never written (no screenshots, no analytics).</summary>
internal sealed class ReadOnlyFolder(string path) : IDataFolder
{
    public string Path { get; } = path;

    public string Resolve(string relative) => System.IO.Path.Combine(Path, relative);

    public bool Exists(string relative) => false;

    public bool CreateFolder(string relative) => false;

    public bool WriteFile(string relative, ReadOnlySpan<byte> bytes) => false;

    public bool AppendLine(string relative, string line) => false;
}
