using QuadShot.Platform.Trace;

namespace QuadShot.Platform.Services;

/// <summary>Keeps a growing file bounded: past its limit it becomes "name.1", the older ones move up, the oldest goes.</summary>
public static class RotatingFile
{
    /// <summary>Old files kept beside the current one.</summary>
    public const int Kept = 3;

    /// <summary>Rotates when writing <paramref name="adding"/> more bytes would take the file past the limit.</summary>
    public static bool RotateIfOver(string path, long limit, long adding = 0)
    {
        if (SafeFile.Kind(path) != FileKind.Regular || new FileInfo(path).Length + adding <= limit)
        {
            return false;
        }

        Rotate(path);
        return true;
    }

    public static void Rotate(string path)
    {
        // Renames move names, never follow links; an old name that is not ours is left for the next rename to replace.
        for (int n = Kept - 1; n >= 1; n--)
        {
            var from = $"{path}.{n}";
            if (SafeFile.Kind(from) == FileKind.Regular)
            {
                File.Move(from, $"{path}.{n + 1}", overwrite: true);
            }
        }

        File.Move(path, path + ".1", overwrite: true);
    }
}
