/*
 * Holds appended lines in a dictionary keyed by relative name, so a test can read back what a
 * client wrote without touching the disk. Setting Refuse makes each writing method return false.
 */
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Tests.DeviceServices;
using QuadShot.Tests.Run;

namespace QuadShot.Tests.Services;

/// <summary>A data folder in memory; it can be told to refuse every write.</summary>
internal sealed class MemoryFolder : IDataFolder
{
    private readonly Dictionary<string, List<string>> _files = new(StringComparer.Ordinal);

    public bool Refuse { get; set; }

    public string Path => "/memory";

    public string Resolve(string relative) => Path + "/" + relative;

    public bool Exists(string relative) => _files.ContainsKey(relative);

    public bool CreateFolder(string relative) => !Refuse;

    /// <summary>
    /// Reports success without keeping the bytes, so Exists and Lines know only names that
    /// AppendLine has created.
    /// </summary>
    public bool WriteFile(string relative, ReadOnlySpan<byte> bytes) => !Refuse;

    public bool AppendLine(string relative, string line)
    {
        if (Refuse)
        {
            return false;
        }

        lock (_files)
        {
            if (!_files.TryGetValue(relative, out var lines))
            {
                _files[relative] = lines = new List<string>();
            }

            lines.Add(line);
        }

        return true;
    }

    public List<string> Lines(string relative)
    {
        lock (_files)
        {
            // Hands out a copy, so later appends don't change a list the caller is walking; an
            // unknown name gives an empty list.
            return _files.TryGetValue(relative, out var lines) ? new List<string>(lines) : new List<string>();
        }
    }
}
