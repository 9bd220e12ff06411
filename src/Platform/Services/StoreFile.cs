/*
 * Converts between a flat dictionary of typed values and a JSON object that groups the entries by
 * kind, one section for each. Reading goes from Parse to ReadRoot to ReadSection to TryRead, with
 * one Utf8JsonReader passed by reference and one dictionary and one problem list filled along the
 * way, so what was gathered before a syntax error survives it. Each step must leave the reader on
 * the last token of what it handled, because the caller's next Read continues from there. Writing
 * makes one pass over the sorted keys for each section and sends the bytes through a CappedStream,
 * which throws when the limit would be passed.
 */
using System.Text;
using System.Text.Json;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;

namespace QuadShot.Platform.Services;

/// <summary>
/// The store's file format, human-editable: <c>{"int": {"EMH": 2}, "float": {"soundSlider": 0.5}, "text": {}}</c>.
/// Reading never throws: it keeps every entry it could read and lists what it could not.
/// </summary>
public static class StoreFile
{
    public const string IntSection = "int";
    public const string FloatSection = "float";
    public const string TextSection = "text";

    /// <summary>A larger file is not ours.</summary>
    public const int MaxBytes = 16 << 20;

    /// <summary>The game never writes a store larger than this, well below <see cref="MaxBytes"/>, so it always reads what it wrote.</summary>
    public const int MaxWriteBytes = 8 << 20;

    /// <summary>
    /// The result may be partial: an entry that was refused is missing from it and has a line in
    /// problems. The list is only appended to, so a caller that wants to know whether this read was
    /// complete should pass an empty one.
    /// </summary>
    public static Dictionary<string, StoreValue> Parse(ReadOnlySpan<byte> data, List<string> problems)
    {
        var values = new Dictionary<string, StoreValue>(StringComparer.Ordinal);
        if (data.Length > MaxBytes)
        {
            problems.Add($"the file is {data.Length} bytes, more than a store ever holds");
            return values;
        }

        // Editors on some systems put a byte-order mark first.
        if (data.Length >= 3 && data[0] == 0xEF && data[1] == 0xBB && data[2] == 0xBF)
        {
            // Utf8JsonReader does not accept the mark, so it is cut off first. Byte positions
            // reported for the first line are then counted from after it.
            data = data[3..];
        }

        // Trimming serves only this test; data itself keeps its leading blank lines, so line
        // numbers in later problems still match what an editor shows.
        if (data.Trim(" \t\r\n"u8).IsEmpty)
        {
            problems.Add("the file is empty");
            return values;
        }

        // Comments and trailing commas are accepted since people edit the file by hand. Nesting
        // deeper than 16 raises a JsonException, which ends the read like any other syntax error.
        var reader = new Utf8JsonReader(data, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = 16,
        });
        try
        {
            ReadRoot(ref reader, values, problems);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            problems.Add(e is JsonException j
                ? $"not valid JSON at line {(j.LineNumber ?? 0) + 1}, byte {(j.BytePositionInLine ?? 0) + 1}"
                : $"unreadable text: {e.Message}");
        }

        return values;
    }

    public static byte[] Serialize(IReadOnlyDictionary<string, StoreValue> values)
    {
        using var buffer = new MemoryStream();
        // This limit stands in for no limit, so MaxWriteBytes is not applied here; a caller that
        // needs it passes it to Write.
        Write(buffer, values, int.MaxValue);
        return buffer.ToArray();
    }

    /// <summary>
    /// Writes the store compactly to <paramref name="stream"/> as it goes, so a large store takes no copy of itself in
    /// memory. Throws <see cref="StoreTooLargeException"/> once more than <paramref name="limit"/> bytes would be written.
    /// </summary>
    public static void Write(Stream stream, IReadOnlyDictionary<string, StoreValue> values, long limit)
    {
        // Ordinal order makes the output depend on the contents alone, not on the dictionary's
        // order, so equal stores give equal bytes.
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        var capped = new CappedStream(stream, limit);
        using (var w = new Utf8JsonWriter(capped))
        {
            w.WriteStartObject();
            WriteSection(w, IntSection, StoreKind.Int, keys, values);
            WriteSection(w, FloatSection, StoreKind.Float, keys, values);
            WriteSection(w, TextSection, StoreKind.Text, keys, values);
            w.WriteEndObject();
        }

        // Disposing the writer above pushes out what it still buffers, so the newline has to wait
        // until after that block. It goes through the capped stream too and counts towards the
        // limit.
        capped.WriteByte((byte)'\n');
    }

    /// <summary>Why a float cannot be stored, or null when it can.</summary>
    public static string? CheckFloat(double value) =>
        !double.IsFinite(value) || !float.IsFinite((float)value) ? $"{value.ToString(System.Globalization.CultureInfo.InvariantCulture)} is not a finite 32-bit float" : null;

    private static void WriteSection(Utf8JsonWriter w, string name, StoreKind kind, List<string> keys, IReadOnlyDictionary<string, StoreValue> values)
    {
        // The section is opened before any key is looked at, so a kind without entries still
        // appears as an empty object.
        w.WriteStartObject(name);
        foreach (var key in keys)
        {
            var v = values[key];
            if (v.Kind != kind)
            {
                continue;
            }

            switch (kind)
            {
                case StoreKind.Int:
                    w.WriteNumber(key, v.Int);
                    break;
                case StoreKind.Float:
                    // JSON has no NaN or infinity and WriteNumber throws for them, so a float must
                    // be finite by the time it gets here.
                    w.WriteNumber(key, v.Float);
                    break;
                default:
                    // A null text is written as "" and therefore reads back as an empty text.
                    w.WriteString(key, v.Text ?? "");
                    break;
            }
        }

        w.WriteEndObject();
    }

    private static void ReadRoot(ref Utf8JsonReader reader, Dictionary<string, StoreValue> values, List<string> problems)
    {
        if (!reader.Read())
        {
            problems.Add("the file is empty");
            return;
        }

        if (reader.TokenType != JsonTokenType.StartObject)
        {
            problems.Add($"the file holds a JSON {Describe(reader.TokenType)}, not an object of sections");
            return;
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            // The name has to be taken before the next Read, which replaces ValueSpan with the
            // value's bytes. A name that is not valid text falls back to a displayable form, so it
            // can still be reported as unknown.
            var section = TextObjectFile.TryText(ref reader) ?? TextObjectFile.Shown(reader.ValueSpan);
            reader.Read();
            // A repeated section is reported but still read. With "int": {"A": 1} followed by
            // "int": {"A": 2}, A ends as 2 and there are two problems, one for the section and one
            // for the key.
            if (!seen.Add(section))
            {
                // A JSON reader elsewhere may keep either copy: the file does not say one thing.
                problems.Add($"section \"{section}\" appears more than once");
            }

            StoreKind? kind = section switch
            {
                IntSection => StoreKind.Int,
                FloatSection => StoreKind.Float,
                TextSection => StoreKind.Text,
                _ => null,
            };
            if (kind == null)
            {
                problems.Add($"unknown section \"{section}\" (expected \"int\", \"float\" or \"text\")");
                // Skip passes over a whole object or array and stays put on a plain value, so in
                // both cases the loop's next Read finds the next section name.
                reader.Skip();
                continue;
            }

            if (reader.TokenType != JsonTokenType.StartObject)
            {
                problems.Add($"section \"{section}\" is a {Describe(reader.TokenType)}, not an object");
                reader.Skip();
                continue;
            }

            ReadSection(ref reader, section, kind.Value, values, problems);
        }

        // Anything after the closing brace is not ours either; the reader throws for it.
        if (reader.Read())
        {
            problems.Add("content after the end of the object");
        }
    }

    private static void ReadSection(ref Utf8JsonReader reader, string section, StoreKind kind, Dictionary<string, StoreValue> values, List<string> problems)
    {
        // A value counts only once the token after it has been read: in a cut-off file "15" may be the start of "150".
        string? pendingKey = null;
        StoreValue pending = default;
        while (true)
        {
            // Read throws on malformed or cut-off input, before the pending entry is stored. If
            // the file ends right after "A": 1, "B": 15, A is kept and B is not.
            bool more = reader.Read();
            if (pendingKey != null)
            {
                // All sections share this dictionary, so a key found under "int" and again under
                // "float" is a duplicate as well, and the later value replaces the earlier one
                // along with its kind.
                if (values.ContainsKey(pendingKey))
                {
                    problems.Add($"{section} \"{pendingKey}\": the key appears more than once; the last one is kept");
                }

                values[pendingKey] = pending;
                pendingKey = null;
            }

            // The normal way out is the section's closing brace, and the reader is left on it for
            // ReadRoot to continue.
            if (!more || reader.TokenType != JsonTokenType.PropertyName)
            {
                return;
            }

            var key = TextObjectFile.TryText(ref reader);
            if (key == null)
            {
                problems.Add($"{section}: the key \"{TextObjectFile.Shown(reader.ValueSpan)}\" is not valid text; dropped");
                // Moves from the key to its value, which Skip then passes over whole if it is an
                // object or array.
                reader.Read();
                reader.Skip();
                continue;
            }

            reader.Read();
            var why = TryRead(ref reader, kind, out var value);
            if (why != null)
            {
                problems.Add($"{section} \"{key}\": {why}; dropped");
                // Without this, a refused value such as {"B": 1} would be entered by the next Read
                // and B taken for a key of this section.
                reader.Skip();
                continue;
            }

            // Only an accepted value becomes pending, so a bad duplicate does not displace a good
            // one: "A": 1, "A": "x" in the int section leaves A at 1.
            pendingKey = key;
            pending = value;
        }
    }

    /// <summary>Why a key or text cannot be stored (JSON holds only well-formed Unicode), or null when it can.</summary>
    public static string? CheckText(string? text)
    {
        if (text == null)
        {
            return "the text is missing";
        }

        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                // Together with the loop's own step this passes both halves of a pair; otherwise
                // the low half would be refused on the next turn.
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                return $"it holds a lone surrogate at position {i}";
            }
        }

        return null;
    }

    /// <summary>
    /// Expects the reader on the value's token. Returns null with value set, or the reason with
    /// value left at its default; passing over a refused value is the caller's job.
    /// </summary>
    private static string? TryRead(ref Utf8JsonReader reader, StoreKind kind, out StoreValue value)
    {
        value = default;
        switch (kind)
        {
            case StoreKind.Int:
                if (reader.TokenType != JsonTokenType.Number)
                {
                    return $"expected an integer, found a {Describe(reader.TokenType)}";
                }

                // The number must be written as a plain integer in range: 2.0 is refused just as
                // 2147483648 is.
                if (!reader.TryGetInt32(out int i))
                {
                    return $"{Encoding.UTF8.GetString(reader.ValueSpan)} is not a 32-bit integer";
                }

                value = StoreValue.Of(i);
                return null;
            case StoreKind.Float:
                if (reader.TokenType != JsonTokenType.Number)
                {
                    return $"expected a number, found a {Describe(reader.TokenType)}";
                }

                // A number can fit a double and still be too large for a float: 1e39 would become
                // infinity and is refused. Too small is not an error, so 1e-60 is accepted and
                // becomes 0.
                if (!reader.TryGetDouble(out double d) || CheckFloat(d) != null)
                {
                    return $"{Encoding.UTF8.GetString(reader.ValueSpan)} is out of a 32-bit float's range";
                }

                value = StoreValue.Of((float)d);
                return null;
            default:
                if (reader.TokenType != JsonTokenType.String)
                {
                    return $"expected a text, found a {Describe(reader.TokenType)}";
                }

                if (TextObjectFile.TryText(ref reader) is not { } text)
                {
                    return "the text is not valid text (bytes that are not UTF-8, or a lone surrogate)";
                }

                value = StoreValue.Of(text);
                return null;
        }
    }

    private static string Describe(JsonTokenType t) => t switch
    {
        JsonTokenType.StartObject => "object",
        JsonTokenType.StartArray => "array",
        JsonTokenType.String => "text",
        JsonTokenType.Number => "number",
        JsonTokenType.True or JsonTokenType.False => "boolean",
        JsonTokenType.Null => "null",
        _ => t.ToString(),
    };
}

/// <summary>A store that would be written larger than the game writes one; the file on disk is left as it was.</summary>
public sealed class StoreTooLargeException(long limit) : IOException($"the store would be larger than the {limit} bytes the game writes")
{
    /// <summary>
    /// The limit that was passed, not the size the store would have had; writing stops at the
    /// refusal, so that size is not known.
    /// </summary>
    public long Limit { get; } = limit;
}

/// <summary>Passes writes on until a byte count, then refuses.</summary>
internal sealed class CappedStream(Stream inner, long limit) : Stream
{
    /// <summary>
    /// Bytes accepted so far through this wrapper. Length and Position report it, whatever the
    /// inner stream already held.
    /// </summary>
    private long _written;

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => _written;

    public override long Position
    {
        get => _written;
        set => throw new NotSupportedException();
    }

    /// <summary>
    /// Both overloads meet in the span version, so the count is kept in one place.
    /// </summary>
    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        // The test comes before anything is passed on, so a block that would cross the limit is
        // refused whole, though earlier blocks have already reached the inner stream. Reaching the
        // limit exactly is allowed: with a limit of 10 and 8 written, 2 more bytes pass and 3
        // throw.
        if (_written + buffer.Length > limit)
        {
            throw new StoreTooLargeException(limit);
        }

        _written += buffer.Length;
        inner.Write(buffer);
    }

    /// <summary>
    /// Only flushing is forwarded. Disposing this wrapper does not close the inner stream, which
    /// stays with whoever supplied it.
    /// </summary>
    public override void Flush() => inner.Flush();

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();
}
