using System.Text.RegularExpressions;
using QuadShot.Gameplay.Editor;
using QuadShot.Gameplay.Levels;
using QuadShot.Platform.Services;

namespace QuadShot.Desktop.Editor;

/// <summary>
/// The data folder's <c>levels/</c> folder, where the editor keeps the designer's levels: written through the data
/// folder (atomic replace, regular files only, no link followed), read bounded. A save is refused unless its bytes
/// read back as the very level being saved; a file the editor could not fully read is kept aside before it is
/// first written over, so nothing in it is lost.
/// </summary>
internal sealed partial class LevelFolder
{
    public const string Folder = "levels";

    /// <summary>Files listed at most: a folder is a designer's, not an archive.</summary>
    public const int MaxListed = 200;

    private readonly IDataFolder _data;

    public LevelFolder(IDataFolder data) => _data = data;

    /// <summary>The folder's full path, or null when the data folder cannot hold it.</summary>
    public string? Path => _data.Path.Length == 0 ? null : _data.Resolve(Folder);

    /// <summary>A file name the folder takes: letters, digits, '-' and '_', then ".json".</summary>
    public static bool IsName(string name) => NamePattern().IsMatch(name);

    /// <summary>The level files there, sorted; regular files only.</summary>
    public IReadOnlyList<string> List()
    {
        var names = new List<string>();
        if (Path is not { } dir || !Directory.Exists(dir))
        {
            return names;
        }

        try
        {
            foreach (var f in Directory.EnumerateFiles(dir, "*.json"))
            {
                string name = System.IO.Path.GetFileName(f);
                if (IsName(name) && SafeFile.Kind(f) == FileKind.Regular)
                {
                    names.Add(name);
                }

                if (names.Count >= MaxListed)
                {
                    break;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>A name not yet taken: "level1.json", "level2.json", … or, from a name, "E5.json", "E5-2.json", …</summary>
    public string FreeName(string? wanted = null)
    {
        bool named = wanted != null && IsName(wanted);
        string stem = named ? wanted![..^5] : "level";
        for (int i = 1; ; i++)
        {
            string name = !named ? $"{stem}{i}.json" : i == 1 ? stem + ".json" : $"{stem}-{i}.json";
            if (!IsName(name))
            {
                return FreeName();
            }

            if (Path == null || !File.Exists(System.IO.Path.Combine(Path, name)))
            {
                return name;
            }
        }
    }

    /// <summary>
    /// A level file's bytes: a bare name is looked up in the folder (no link followed), a path is read as given (a
    /// link to a regular file is fine, as the game reads level files). Null with the reason when it cannot be read.
    /// </summary>
    public byte[]? Read(string file, out string fullPath, out string? problem)
    {
        problem = null;
        bool inFolder = IsName(file) && Path != null && !File.Exists(file);
        fullPath = inFolder ? System.IO.Path.Combine(Path!, file) : System.IO.Path.GetFullPath(file);
        try
        {
            if (inFolder)
            {
                SafeFile.CheckFoldersInside(_data.Path, fullPath);
            }

            return SafeFile.ReadAll(fullPath, LevelLimits.MaxFileBytes, followLinks: !inFolder);
        }
        catch (FileNotFoundException)
        {
            problem = "not found";
        }
        catch (DirectoryNotFoundException)
        {
            problem = "not found";
        }
        catch (FileRefusedException e)
        {
            problem = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = "cannot be read: " + e.Message;
        }

        return null;
    }

    /// <summary>
    /// Saves a document under a name of the folder. Refused, with the reasons, when its bytes would not read back as
    /// this level; <paramref name="keepAside"/> bytes (a file the editor could not fully read) are written beside it
    /// as "name.json.bak" first.
    /// </summary>
    public bool Save(string name, LevelDocument document, byte[]? keepAside, out string message)
    {
        if (!IsName(name))
        {
            message = $"not saved: \"{name}\" is not a level file name (letters, digits, - and _, then .json)";
            return false;
        }

        byte[] bytes = LevelWriter.Write(document);
        var back = LevelReader.Read(name, bytes);
        if (back.Problems.Count > 0)
        {
            message = $"not saved: the file would not read back as a level ({ProblemCount.Of(back.Problems.Count)}; fix the ones listed)";
            return false;
        }

        if (!back.Document.SameAs(document))
        {
            message = "not saved: the file would read back as a different level";
            return false;
        }

        if (!_data.CreateFolder(Folder))
        {
            message = $"not saved: cannot make the folder {Folder} in the data folder (see the log)";
            return false;
        }

        string relative = Folder + "/" + name;
        if (keepAside != null && !_data.WriteFile(relative + ".bak", keepAside))
        {
            message = $"not saved: cannot keep the old file aside as {name}.bak (see the log)";
            return false;
        }

        if (!_data.WriteFile(relative, bytes))
        {
            message = $"not saved: cannot write {relative} (see the log)";
            return false;
        }

        var written = Read(name, out string full, out string? problem);
        if (written == null || !written.AsSpan().SequenceEqual(bytes))
        {
            message = $"saved, but {full} did not read back the same: {problem ?? "its bytes differ"}";
            return false;
        }

        message = keepAside != null ? $"saved {full} (the old file is kept as {name}.bak)" : $"saved {full}";
        return true;
    }

    [GeneratedRegex(@"^[A-Za-z0-9_\-]{1,60}\.json$")]
    private static partial Regex NamePattern();
}
