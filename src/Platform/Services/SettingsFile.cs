using System.Text.Json;

namespace QuadShot.Platform.Services;

/// <summary>
/// The settings file, <c>settings.json</c> in the data folder: one flat object of texts. Missing keys take their
/// defaults; a value that is not a text, or a file that cannot be read, is logged and the defaults stand.
/// A missing file is written with the defaults, so that there is one to edit.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";

    public const string PrivacyPolicyUrl = "privacyPolicyUrl";
    public const string AdvertUnitId = "advertUnitId";

    /// <summary>Key bindings of the quadrants: "keySlot0" .. "keySlot3", key names separated by commas.</summary>
    public const string KeySlotPrefix = "keySlot";

    public static IReadOnlyDictionary<string, string> Defaults { get; } = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [PrivacyPolicyUrl] = "https://quadshot.example.org/privacy",
        [AdvertUnitId] = "quadshot-interstitial",
        [KeySlotPrefix + "0"] = "J,Kp3",
        [KeySlotPrefix + "1"] = "F,Kp1",
        [KeySlotPrefix + "2"] = "R,Kp7",
        [KeySlotPrefix + "3"] = "U,Kp9",
    };

    public static Dictionary<string, string> Load(string path, ILog log)
    {
        var settings = new Dictionary<string, string>(Defaults, StringComparer.Ordinal);
        byte[] data;
        try
        {
            if (!File.Exists(path))
            {
                WriteDefaults(path, log);
                return settings;
            }

            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"settings: cannot read {path}: {e.Message}; the defaults are used");
            return settings;
        }

        try
        {
            using var doc = JsonDocument.Parse(data, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($"settings: {path} holds no object of settings; the defaults are used");
                return settings;
            }

            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String)
                {
                    settings[p.Name] = p.Value.GetString() ?? "";
                }
                else
                {
                    log.Error($"settings: {path}: \"{p.Name}\" is not a text; its default stands");
                }
            }
        }
        catch (JsonException e)
        {
            log.Error($"settings: {path} is not valid JSON ({e.Message}); the defaults are used");
        }

        return settings;
    }

    private static void WriteDefaults(string path, ILog log)
    {
        try
        {
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                foreach (var (k, v) in Defaults)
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
