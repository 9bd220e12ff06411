using System.Text.Json;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;

namespace QuadShot.Platform.Services;

/// <summary>
/// The settings file, <c>settings.json</c> in the data folder: one flat object of texts. Missing keys take their
/// defaults; a value that is not a text, or a file that cannot be read, is logged and the defaults stand.
/// A missing file is written with the defaults, so that there is one to edit.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>A few keys of text; a larger file is not a settings file.</summary>
    public const int MaxBytes = 1 << 20;

    public const string PrivacyPolicyUrl = "privacyPolicyUrl";
    public const string AdvertUnitId = "advertUnitId";

    public static IReadOnlyDictionary<string, string> Defaults { get; } = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [PrivacyPolicyUrl] = "https://quadshot.example.org/privacy",
        [AdvertUnitId] = "quadshot-interstitial",
    };

    /// <summary>
    /// The settings: the file's entries over <paramref name="defaults"/> (the host's, which hold its own such as key
    /// bindings; <see cref="Defaults"/> when not given). A missing file is written with the defaults.
    /// </summary>
    public static Dictionary<string, string> Load(string path, ILog log, IReadOnlyDictionary<string, string>? defaults = null)
    {
        defaults ??= Defaults;
        var settings = new Dictionary<string, string>(defaults, StringComparer.Ordinal);
        byte[] data;
        try
        {
            data = SafeFile.ReadAll(path, MaxBytes);
        }
        catch (FileNotFoundException)
        {
            WriteDefaults(path, log, defaults);
            return settings;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"settings: cannot read {path}: {e.Message}; the defaults are used");
            return settings;
        }

        var read = TextObjectFile.Read(data);
        if (read.NotJson != null)
        {
            log.Error($"settings: {path} is not valid JSON ({read.NotJson}); the defaults are used");
            return settings;
        }

        if (read.NotObject)
        {
            log.Error($"settings: {path} holds no object of settings; the defaults are used");
            return settings;
        }

        foreach (var why in read.Dropped)
        {
            log.Error($"settings: {path}: {why}; its default stands");
        }

        foreach (var (k, v) in read.Entries)
        {
            settings[k] = v;
        }

        return settings;
    }

    /// <summary>
    /// Sets some keys, keeping every other entry (of any kind) as it stands and writing only when a value changes. A
    /// file that cannot be read as one object is left as it is, so a hand edit gone wrong is never overwritten.
    /// </summary>
    public static bool Update(string path, IReadOnlyList<KeyValuePair<string, string>> entries, ILog log, IReadOnlyDictionary<string, string>? defaults = null)
    {
        try
        {
            // Only a regular file of ours is merged into; a link or a pipe in its place is left alone.
            var kind = SafeFile.Kind(path);
            if (kind is not (FileKind.Missing or FileKind.Regular))
            {
                throw new FileRefusedException($"it is {SafeFile.Describe(kind)}, not a regular file");
            }

            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                if (kind == FileKind.Missing)
                {
                    var all = new Dictionary<string, string>(defaults ?? Defaults, StringComparer.Ordinal);
                    foreach (var (k, v) in entries)
                    {
                        all[k] = v;
                    }

                    w.WriteStartObject();
                    foreach (var (k, v) in all)
                    {
                        w.WriteString(k, v);
                    }

                    w.WriteEndObject();
                }
                else if (!Merge(path, SafeFile.ReadAll(path, MaxBytes), entries, w, log))
                {
                    return false;
                }
            }

            if (buffer.Length == 0)
            {
                return true;
            }

            buffer.WriteByte((byte)'\n');
            AtomicFile.Write(path, buffer.ToArray());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A lost lock has said so itself.
            if (e is not DataFolderLostException)
            {
                log.Error($"settings: cannot write {path}: {e.Message}");
            }

            return false;
        }
    }

    /// <summary>The file's object with the entries set into it, or nothing written when every value is already so.</summary>
    private static bool Merge(string path, byte[] data, IReadOnlyList<KeyValuePair<string, string>> entries, Utf8JsonWriter w, ILog log)
    {
        JsonDocument doc;
        try
        {
            int mark = data.Length - TextObjectFile.SkipByteOrderMark(data).Length;
            doc = JsonDocument.Parse(data.AsMemory(mark), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            log.Error($"settings: {path} is not valid JSON ({e.Message}); it is left as it is and not updated");
            return false;
        }

        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                log.Error($"settings: {path} holds no object of settings; it is left as it is and not updated");
                return false;
            }

            var pending = new Dictionary<string, string>(StringComparer.Ordinal);
            bool changed = false;
            foreach (var (k, v) in entries)
            {
                pending[k] = v;
                changed |= !root.TryGetProperty(k, out var old) || old.ValueKind != JsonValueKind.String || Text(old) != v;
            }

            if (!changed)
            {
                return true;
            }

            // A key given twice keeps its first place and takes the new value once (reading, the last one would win).
            var updated = new HashSet<string>(StringComparer.Ordinal);
            w.WriteStartObject();
            foreach (var p in root.EnumerateObject())
            {
                if (!Copyable(p, out var name))
                {
                    // Reading left it out already; the rest of the file is kept.
                    var which = name.Length > 0 && StoreFile.CheckText(name) == null ? $"\"{name}\", whose value" : "one whose key";
                    log.Error($"settings: {path}: an entry ({which} is not valid text) is dropped while updating it");
                }
                else if (pending.Remove(name, out var value))
                {
                    w.WriteString(name, value);
                    updated.Add(name);
                }
                else if (!updated.Contains(name))
                {
                    p.WriteTo(w);
                }
            }

            foreach (var (k, v) in entries)
            {
                if (pending.ContainsKey(k))
                {
                    w.WriteString(k, v);
                }
            }

            w.WriteEndObject();
            return true;
        }
    }

    private static string? Text(JsonElement e)
    {
        try
        {
            return e.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    // Whether an entry can be written back as it stands: its key and every text in it valid.
    private static bool Copyable(JsonProperty p, out string name)
    {
        name = "";
        try
        {
            name = p.Name;
            using var scratch = new Utf8JsonWriter(Stream.Null);
            scratch.WriteStartObject();
            p.WriteTo(scratch);
            return StoreFile.CheckText(name) == null;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }

    private static void WriteDefaults(string path, ILog log, IReadOnlyDictionary<string, string> defaults)
    {
        try
        {
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                foreach (var (k, v) in defaults)
                {
                    w.WriteString(k, v);
                }

                w.WriteEndObject();
            }

            buffer.WriteByte((byte)'\n');
            AtomicFile.Write(path, buffer.ToArray());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Info($"settings: no settings file, and {path} cannot be written ({e.Message}); the defaults are used");
        }
    }
}
