using System.Text;
using System.Text.Json;

namespace QuadShot.Platform.Services;

/// <summary>What a file of one flat JSON object of texts holds: the readable entries, and what was left out.</summary>
public sealed class TextObject
{
    public Dictionary<string, string> Entries { get; } = new(StringComparer.Ordinal);

    /// <summary>One reason for each entry left out: a value that is not a text, a key or text that is not valid text.</summary>
    public List<string> Dropped { get; } = new();

    /// <summary>Why the file is not JSON at all, or null.</summary>
    public string? NotJson { get; set; }

    /// <summary>True when the file is JSON but not one object.</summary>
    public bool NotObject { get; set; }
}

/// <summary>
/// Reads the settings and developer files: one flat object of texts, comments and trailing commas allowed, a UTF-8
/// byte-order mark skipped. Bytes that are not UTF-8 or an escaped lone surrogate in a key or a value leave out that
/// entry only, named in <see cref="TextObject.Dropped"/>; nothing is thrown.
/// </summary>
public static class TextObjectFile
{
    public static TextObject Read(ReadOnlySpan<byte> data)
    {
        var result = new TextObject();
        data = SkipByteOrderMark(data);
        var reader = new Utf8JsonReader(data, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 64 });
        try
        {
            if (!reader.Read())
            {
                result.NotJson = "the file is empty";
                return result;
            }

            if (reader.TokenType != JsonTokenType.StartObject)
            {
                reader.Skip();
                result.NotObject = true;
                return result;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = TryText(ref reader);
                var shownKey = key ?? Shown(reader.ValueSpan);
                reader.Read();
                if (key == null)
                {
                    result.Dropped.Add($"the key \"{shownKey}\" is not valid text");
                    reader.Skip();
                }
                else if (reader.TokenType != JsonTokenType.String)
                {
                    result.Dropped.Add($"\"{key}\" is not a text");
                    reader.Skip();
                }
                else if (TryText(ref reader) is { } value)
                {
                    result.Entries[key] = value;
                }
                else
                {
                    result.Dropped.Add($"the value of \"{key}\" is not valid text");
                }
            }

            // Anything after the object is not JSON; the reader throws for it.
            reader.Read();
        }
        catch (JsonException e)
        {
            result.Entries.Clear();
            result.Dropped.Clear();
            result.NotJson = e.Message;
        }

        return result;
    }

    public static ReadOnlySpan<byte> SkipByteOrderMark(ReadOnlySpan<byte> data) =>
        data.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? data[3..] : data;

    /// <summary>The reader's key or text, or null when it is not valid text (bad UTF-8, a lone surrogate).</summary>
    public static string? TryText(ref Utf8JsonReader reader)
    {
        try
        {
            var text = reader.GetString();
            return text != null && StoreFile.CheckText(text) == null ? text : null;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Raw bytes of a bad text as a log line may show them: undecodable bytes as U+FFFD, at most 40 characters.</summary>
    public static string Shown(ReadOnlySpan<byte> raw)
    {
        var text = Encoding.UTF8.GetString(raw[..Math.Min(raw.Length, 160)]);
        return text.Length <= 40 ? text : text[..40] + "…";
    }
}
