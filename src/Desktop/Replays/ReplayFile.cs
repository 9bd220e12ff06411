/*
 * Packs a recorded attempt into one byte array and unpacks it again, with a separate codec for
 * single frames. Encode wraps frames that are already encoded, as TryWriteFrame writes them, with
 * the header and outcome; Decode checks and splits the array but leaves its frames encoded, so a
 * bad step or position only shows when ReadFrame reaches it. Both readers go through the nested
 * Reader, which turns a lack of bytes into a ReplayFileException. Between frame calls the only
 * position kept is the caller's offset, so frames are read in the order they were written. Writer
 * and reader spell out the field order separately: a change to one needs the same change to the
 * other.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using System.Text.Json;
using QuadShot.Desktop;
using QuadShot.Desktop.Input;
using QuadShot.Desktop.Rendering;
using QuadShot.Desktop.Window;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Gate;
using QuadShot.Gameplay.Levels;
using QuadShot.Gameplay.Run;
using QuadShot.Gameplay.Services.Clients;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Input;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;

namespace QuadShot.Desktop.Replays;

/// <summary>
/// How a recorded attempt ended: "won", "failed", or "unfinished" when the run stopped first; the scoreboard row it
/// wrote, and the path point and score it had reached, so that even an unfinished attempt is checked.
/// </summary>
public sealed record ReplayOutcome(string Result, int[] Row, int Point, int Score)
{
    /// <summary>
    /// Compares the row number by number. The record's own equality compares the arrays by
    /// reference, so two outcomes that each hold their own 1 2 0 0 are Same but not ==.
    /// </summary>
    public bool Same(ReplayOutcome other) =>
        Result == other.Result && Row.AsSpan().SequenceEqual(other.Row) && Point == other.Point && Score == other.Score;

    /// <summary>
    /// Replaces the record's own text, which would print the row as an array type name instead of
    /// its numbers.
    /// </summary>
    public override string ToString() => $"{Result}, row {string.Join(" ", Row)}, point {Point}, score {Score}";
}

/// <summary>A recording read back: where it started, its frames (still encoded) and how it ended.</summary>
public sealed record ReplayRecording(ReplayHeader Header, byte[] Frames, int FrameCount, ReplayOutcome Outcome);

/// <summary>
/// The replay file: "QSREPLAY", a format number, the header as JSON, the frames, the outcome, and a SHA-256 of all
/// that before it, so a damaged or cut-short file is refused rather than played as something else.
/// Each frame: a flags byte (1 held, 2 pointer held, 4 window commands), the step (a float, absent when held), the
/// window's commands (pad and keys, when there were any), the pointer, the number of fingers and each finger's id and
/// position.
/// </summary>
public static class ReplayFile
{
    public const string Extension = ".replay";
    public const int MaxBytes = 16 * 1024 * 1024;
    /// <summary>
    /// The three flags are separate bits of a frame's first byte and also tell which optional parts
    /// follow: 5 (1 + 4) is a held frame with commands, so no step comes before the commands.
    /// </summary>
    public const int HeldFlag = 1;
    public const int PointerFlag = 2;
    public const int CommandsFlag = 4;
    /// <summary>
    /// Stands right after the magic, and Decode takes only this exact value. A change to the layout
    /// needs a new number, or older files would pass their checksum and then be read wrongly.
    /// </summary>
    private const int Format = 1;

    /// <summary>The screen's sides, as --resolution allows them.</summary>
    public const int MinScreen = 16;
    public const int MaxScreen = 8192;

    // The least a frame takes: its flags, the pointer and the number of fingers.
    private const int MinFrameBytes = 10;
    /// <summary>
    /// Bounds the header's list of held fingers only; a frame's own count is one byte, so it can
    /// reach 255.
    /// </summary>
    private const int MaxFingers = 64;
    /// <summary>
    /// Matched exactly, case included, when a file is read. Encode does not consult the list, so a
    /// new result must be added here or its recordings will be refused by Decode.
    /// </summary>
    private static readonly string[] Results = { "won", "failed", "unfinished" };
    /// <summary>
    /// Eight ASCII bytes written with no length before them, so the format number is at offset 8.
    /// </summary>
    private static readonly byte[] Magic = "QSREPLAY"u8.ToArray();

    /// <summary>
    /// Puts a length before the header, the frames and the result, which is how Decode finds where
    /// each ends. A 300-byte header, 1000 bytes of frames and "failed" give 12 + 304 + 4 + 1004 +
    /// 10 + 16 + 8 = 1358 bytes, and 1390 with the hash.
    /// </summary>
    public static byte[] Encode(ReplayHeader header, ReadOnlySpan<byte> frames, int frameCount, ReplayOutcome outcome)
    {
        using var body = new MemoryStream();
        body.Write(Magic);
        WriteInt(body, Format);
        var json = HeaderJson(header);
        WriteInt(body, json.Length);
        body.Write(json);
        WriteInt(body, frameCount);
        WriteInt(body, frames.Length);
        body.Write(frames);
        var result = Encoding.UTF8.GetBytes(outcome.Result);
        WriteInt(body, result.Length);
        body.Write(result);
        // The row is always four numbers, so no count is stored. A shorter row throws here, and
        // numbers past the fourth are not written.
        for (int k = 0; k < 4; k++)
        {
            WriteInt(body, outcome.Row[k]);
        }

        WriteInt(body, outcome.Point);
        WriteInt(body, outcome.Score);

        var bytes = body.ToArray();
        // The last 32 bytes are room for the SHA-256, which covers all the bytes before it, magic
        // and format number included.
        var all = new byte[bytes.Length + 32];
        bytes.CopyTo(all, 0);
        Sha256.HashData(bytes, all.AsSpan(bytes.Length));
        return all;
    }

    /// <summary>Reads a recording; throws <see cref="ReplayFileException"/> naming what is wrong.</summary>
    public static ReplayRecording Decode(ReadOnlySpan<byte> bytes)
    {
        // Comes before the checksum so that some other kind of file is called that and not
        // damaged. It asks for 12 bytes, magic and format number; a file of 12 to 43 bytes with
        // the right magic is reported as cut short below.
        if (bytes.Length < Magic.Length + 4 || !bytes[..Magic.Length].SequenceEqual(Magic))
        {
            throw new ReplayFileException("not a Quad Shot replay");
        }

        if (bytes.Length < Magic.Length + 4 + 32)
        {
            throw new ReplayFileException("the file is cut short");
        }

        // The hash is checked before any length or number in the body is used, so an accidental
        // change is reported as damage and not as some odd field.
        var body = bytes[..^32];
        Span<byte> hash = stackalloc byte[32];
        Sha256.HashData(body, hash);
        if (!hash.SequenceEqual(bytes[^32..]))
        {
            throw new ReplayFileException("the file is damaged or cut short (its checksum does not match)");
        }

        // Reads the body without its hash, so that no field can run into the hash and AtEnd means
        // the score was the last thing read.
        var r = new Reader(body, Magic.Length);
        int format = r.Int();
        if (format != Format)
        {
            throw new ReplayFileException($"replay format {format} is not the format {Format} this game reads");
        }

        // From here the reads follow Encode's order exactly. Length checks each size against what
        // is left before Bytes takes it.
        var header = ParseHeader(r.Bytes(r.Length()));
        int frameCount = r.Int();
        // Copied because the recording outlives this call, and a record cannot hold a span.
        var frames = r.Bytes(r.Length()).ToArray();
        var result = Encoding.UTF8.GetString(r.Bytes(r.Length()));
        var row = new int[4];
        for (int k = 0; k < 4; k++)
        {
            row[k] = r.Int();
        }

        int point = r.Int();
        int score = r.Int();
        // Bytes left over after the score mean the lengths disagree with the contents, even if
        // each one fitted. A count of zero frames is accepted.
        if (frameCount < 0 || !r.AtEnd)
        {
            throw new ReplayFileException("the file's parts do not add up");
        }

        // Anyone can recompute the checksum: a shared replay is outside input, held to the command line's bounds.
        if (frameCount > frames.Length / MinFrameBytes)
        {
            // The division rounds down to the most frames the bytes could hold: 105 bytes allow
            // 10, so a claim of 11 ends here. Multiplying the count instead could overflow.
            throw new ReplayFileException($"it claims {frameCount} frames in {frames.Length} bytes of frames");
        }

        if (Array.IndexOf(Results, result) < 0)
        {
            throw new ReplayFileException($"its result \"{Shown(result)}\" is not one an attempt ends with");
        }

        if (Unbounded(header) is { } why)
        {
            throw new ReplayFileException(why);
        }

        return new ReplayRecording(header, frames, frameCount, new ReplayOutcome(result, row, point, score));
    }

    /// <summary>A text from a replay as a message may show it: control characters escaped, at most 64 characters.</summary>
    public static string Shown(string text) => FileLog.Escape(text.Length <= 64 ? text : text[..64] + "…");

    // What a header may not hold, or null: every field within what the game itself could have written.
    private static string? Unbounded(ReplayHeader h)
    {
        // Both bounds are included: 16 and 8192 pass, 15 and 8193 do not.
        if (h.Width is < MinScreen or > MaxScreen || h.Height is < MinScreen or > MaxScreen)
        {
            return $"its screen {h.Width}x{h.Height} is out of range (each side from {MinScreen} to {MaxScreen})";
        }

        // The finite checks are needed beside the comparisons, because NaN is neither below 0 nor
        // above 100 and would slip past them. A time scale of 0 or of exactly 100 passes.
        if (!double.IsFinite(h.GameTime) || h.GameTime < 0 || h.FrameCount < 0 || !float.IsFinite(h.TimeScale) || h.TimeScale < 0 || h.TimeScale > 100)
        {
            return "its clock is out of range";
        }

        // Positions need only be finite; they may lie outside the screen.
        if (h.Fingers.Count > MaxFingers || h.Fingers.Any(f => !float.IsFinite(f.Position.X) || !float.IsFinite(f.Position.Y)) || !float.IsFinite(h.Pointer.X) || !float.IsFinite(h.Pointer.Y))
        {
            return "its fingers are out of range";
        }

        // Covers the names as well as the values of the settings and switches. The store has its
        // own loop below, since its values are not all text.
        foreach (var text in new[] { h.Version, h.Scene, h.LevelHash }.Concat(h.Settings.Keys).Concat(h.Settings.Values).Concat(h.Switches.Keys).Concat(h.Switches.Values))
        {
            if (StoreFile.CheckText(text) != null)
            {
                return "it holds text that is not valid (a lone surrogate)";
            }
        }

        foreach (var (key, value) in h.Store)
        {
            // Each value is checked by its kind; an Int has nothing to check, as any 32-bit number
            // will do.
            if (StoreFile.CheckText(key) != null || (value.Kind == StoreKind.Text && StoreFile.CheckText(value.Text) != null) || (value.Kind == StoreKind.Float && StoreFile.CheckFloat(value.Float) != null))
            {
                return $"its store value \"{Shown(key)}\" is not one the store holds";
            }
        }

        return null;
    }

    /// <summary>One frame into <paramref name="buffer"/> at <paramref name="at"/>; false when it does not fit.</summary>
    public static bool TryWriteFrame(byte[] buffer, ref int at, InputState input, float step, bool held, ushort commands = 0)
    {
        // Counts the fingers first, because the whole size must be known before a byte is written:
        // when the frame does not fit, the buffer and the offset are left as they were.
        int fingers = 0;
        for (int i = 0; i < input.TouchCount; i++)
        {
            if (IsDown(input.GetTouch(i).Phase))
            {
                fingers++;
            }
        }

        // A frame with a step, no commands and one finger takes 1 + 4 + 0 + 8 + 1 + 12 = 26 bytes.
        // A held one with neither commands nor fingers takes 10, which is MinFrameBytes; a smaller
        // layout would need that constant lowered.
        int size = 1 + (held ? 0 : 4) + (commands != 0 ? 2 : 0) + 8 + 1 + (fingers * 12);
        if (at + size > buffer.Length)
        {
            return false;
        }

        var span = buffer.AsSpan(at, size);
        // A frame with its own step, the pointer held and some commands gives 2 + 4 = 6; a held
        // frame with nothing else gives 1.
        span[0] = (byte)((held ? HeldFlag : 0) | (input.PointerHeld ? PointerFlag : 0) | (commands != 0 ? CommandsFlag : 0));
        int o = 1;
        if (!held)
        {
            BinaryPrimitives.WriteSingleLittleEndian(span[o..], step);
            o += 4;
        }

        // Commands of 0 take no space: the flag stays clear and ReadFrame gives 0 back.
        if (commands != 0)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(span[o..], commands);
            o += 2;
        }

        // The position is written even when the pointer is not held; the flag alone carries that.
        BinaryPrimitives.WriteSingleLittleEndian(span[o..], input.PointerPosition.X);
        BinaryPrimitives.WriteSingleLittleEndian(span[(o + 4)..], input.PointerPosition.Y);
        o += 8;
        span[o++] = (byte)fingers;
        // Must pick fingers by the same test as the count above, or the entries would not match
        // the stored count and the reserved size.
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (IsDown(t.Phase))
            {
                BinaryPrimitives.WriteInt32LittleEndian(span[o..], t.FingerId);
                BinaryPrimitives.WriteSingleLittleEndian(span[(o + 4)..], t.Position.X);
                BinaryPrimitives.WriteSingleLittleEndian(span[(o + 8)..], t.Position.Y);
                o += 12;
            }
        }

        at += size;
        return true;
    }

    /// <summary>
    /// Describes the frame at <paramref name="at"/> into <paramref name="input"/> (between its begin and end) and moves
    /// past it; gives its step and whether it was held. Throws when the frames run short.
    /// </summary>
    public static void ReadFrame(ReadOnlySpan<byte> frames, ref int at, InputState input, out float step, out bool held, out ushort commands)
    {
        // Starts at the caller's offset, which is only moved at the very end: if the frame throws,
        // the offset still points at its start, though the input may already hold part of it.
        var r = new Reader(frames, at);
        int flags = r.Byte();
        held = (flags & HeldFlag) != 0;
        step = held ? 0f : r.Float();

        // No host steps more than a second (--step's bound), and a forged step must not stall the run.
        if (!float.IsFinite(step) || step < 0f || step > 1f)
        {
            throw new ReplayFileException($"a frame's step {step.ToString(System.Globalization.CultureInfo.InvariantCulture)} is out of range");
        }

        // Low byte first, as it was written. Operands are evaluated left to right, so bytes 05
        // then 01 give 0x0105.
        commands = (flags & CommandsFlag) != 0 ? (ushort)(r.Byte() | (r.Byte() << 8)) : (ushort)0;
        var pointer = Point(r.Float(), r.Float());
        input.SetPointer(pointer, (flags & PointerFlag) != 0);
        int fingers = r.Byte();
        for (int i = 0; i < fingers; i++)
        {
            int id = r.Int();
            input.HoldFinger(id, Point(r.Float(), r.Float()));
        }

        at = r.Position;
    }

    /// <summary>
    /// Refuses NaN and infinity for the pointer and the fingers alike, before the input is given
    /// the position.
    /// </summary>
    private static Vector2 Point(float x, float y) =>
        float.IsFinite(x) && float.IsFinite(y) ? new Vector2(x, y) : throw new ReplayFileException("a frame's position is not a number");

    /// <summary>One frame's window commands as recorded: the pad's in the low byte, the keys' in the high.</summary>
    internal static ushort Commands(PadCommand pad, WindowCommand keys) => (ushort)((byte)pad | ((byte)keys << 8));

    /// <summary>
    /// Undoes Commands: pad 3 and keys 2 are stored as 3 + 2 * 256 = 515, where the low byte gives
    /// 3 and the shift in KeysOf gives 2. Each enum has one byte, so a flag above 0x80 would be
    /// lost.
    /// </summary>
    internal static PadCommand PadOf(ushort commands) => (PadCommand)(commands & 0xFF);

    internal static WindowCommand KeysOf(ushort commands) => (WindowCommand)(commands >> 8);

    /// <summary>
    /// A finger in its Ended or Canceled phase is not written, so a lift is recorded by the
    /// finger's absence from the frame.
    /// </summary>
    public static bool IsDown(TouchPhase phase) => phase != TouchPhase.Ended && phase != TouchPhase.Canceled;

    /// <summary>
    /// The byte order is fixed and not the machine's, to match Reader.Int.
    /// </summary>
    private static void WriteInt(Stream s, int value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, value);
        s.Write(b);
    }

    /// <summary>
    /// Names and shapes here are what ParseHeader looks up. A NaN or infinite number makes the JSON
    /// writer throw, since JSON has no form for it.
    /// </summary>
    private static byte[] HeaderJson(ReplayHeader h)
    {
        using var stream = new MemoryStream();
        // The writer is disposed before the stream is read, because that flushes its buffer;
        // without it the JSON would lack its end.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("version", h.Version);
            w.WriteString("scene", h.Scene);
            w.WriteString("levelHash", h.LevelHash);
            w.WriteNumber("seed", h.Seed);
            w.WriteNumber("width", h.Width);
            w.WriteNumber("height", h.Height);
            w.WriteBoolean("headless", h.Headless);
            Texts(w, "settings", h.Settings);
            Texts(w, "switches", h.Switches);
            // Each entry is a list of key, kind and value, such as ["volume","Float",1]. The kind
            // is needed because a float of 1 is written just like an integer. It is stored by
            // name, so renaming a StoreKind member makes existing replays unreadable.
            w.WriteStartArray("store");
            foreach (var (key, value) in h.Store)
            {
                w.WriteStartArray();
                w.WriteStringValue(key);
                w.WriteStringValue(value.Kind.ToString());
                switch (value.Kind)
                {
                    case StoreKind.Int:
                        w.WriteNumberValue(value.Int);
                        break;
                    case StoreKind.Float:
                        w.WriteNumberValue(value.Float);
                        break;
                    default:
                        w.WriteStringValue(value.Text ?? "");
                        break;
                }

                w.WriteEndArray();
            }

            w.WriteEndArray();
            WriteGame(w, h.Game);
            w.WriteNumber("gameTime", h.GameTime);
            w.WriteNumber("frameCount", h.FrameCount);
            w.WriteNumber("timeScale", h.TimeScale);
            w.WriteStartArray("fingers");
            // Each finger is a list of id, x and y; the pointer below is x, y and whether it is
            // held. ParseHeader reads both by position.
            foreach (var (id, at) in h.Fingers)
            {
                w.WriteStartArray();
                w.WriteNumberValue(id);
                w.WriteNumberValue(at.X);
                w.WriteNumberValue(at.Y);
                w.WriteEndArray();
            }

            w.WriteEndArray();
            w.WriteStartArray("pointer");
            w.WriteNumberValue(h.Pointer.X);
            w.WriteNumberValue(h.Pointer.Y);
            w.WriteBooleanValue(h.PointerHeld);
            w.WriteEndArray();
            w.WriteEndObject();
        }

        return stream.ToArray();
    }

    private static void Texts(Utf8JsonWriter w, string name, IReadOnlyDictionary<string, string> texts)
    {
        w.WriteStartObject(name);
        foreach (var (key, value) in texts)
        {
            w.WriteString(key, value);
        }

        w.WriteEndObject();
    }

    /// <summary>
    /// A repeated name keeps its last value instead of throwing, and a null becomes empty text. A
    /// value of another JSON type throws, and ParseHeader reports it.
    /// </summary>
    private static Dictionary<string, string> Texts(JsonElement e)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            texts[p.Name] = p.Value.GetString() ?? "";
        }

        return texts;
    }

    /// <summary>
    /// Values[i] belongs to Game.Fields[i], so both must keep the same order. The file stores
    /// names, so reordering the fields does no harm to existing replays, but adding or renaming one
    /// does, as ParseGame requires each name.
    /// </summary>
    private static void WriteGame(Utf8JsonWriter w, GameState g)
    {
        w.WriteStartObject("game");
        for (int i = 0; i < Game.Fields.Count; i++)
        {
            var field = Game.Fields[i];
            var v = g.Values[i];
            switch (field.Kind)
            {
                // Anything but 0 counts as true and comes back as 1.
                case GameFieldKind.Bool:
                    w.WriteBoolean(field.Name, v[0] != 0);
                    break;
                case GameFieldKind.Int:
                    w.WriteNumber(field.Name, v[0]);
                    break;
                default:
                    Ints(w, field.Name, v);
                    break;
            }
        }

        // Left out when there is no snapshot, which ParseGame reads back as null. It shares the
        // object with the fields, so no field may be named "advert".
        if (g.Advert is { } ad)
        {
            w.WriteStartObject("advert");
            w.WriteString("state", ad.State);
            w.WriteNumber("wait", ad.Wait);
            w.WriteBoolean("cardVisible", ad.CardVisible);
            w.WriteNumber("cardShownFrames", ad.CardShownFrames);
            w.WriteEndObject();
        }

        w.WriteEndObject();
    }

    private static void Ints(Utf8JsonWriter w, string name, int[] values)
    {
        w.WriteStartArray(name);
        foreach (int v in values)
        {
            w.WriteNumberValue(v);
        }

        w.WriteEndArray();
    }

    /// <summary>
    /// Checks shape and types only; Decode passes the result to Unbounded for the ranges.
    /// </summary>
    private static ReplayHeader ParseHeader(ReadOnlySpan<byte> json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json.ToArray());
            var root = doc.RootElement;

            var store = new List<KeyValuePair<string, StoreValue>>();
            foreach (var e in root.GetProperty("store").EnumerateArray())
            {
                string key = e[0].GetString() ?? "";
                // The stored kind decides how the third item is read; an unknown name makes
                // Enum.Parse throw, which ends as a header error.
                var value = Enum.Parse<StoreKind>(e[1].GetString() ?? "") switch
                {
                    StoreKind.Int => StoreValue.Of(e[2].GetInt32()),
                    StoreKind.Float => StoreValue.Of(e[2].GetSingle()),
                    _ => StoreValue.Of(e[2].GetString() ?? ""),
                };
                store.Add(new(key, value));
            }

            var fingers = new List<(int, Vector2)>();
            foreach (var f in root.GetProperty("fingers").EnumerateArray())
            {
                fingers.Add((f[0].GetInt32(), new Vector2(f[1].GetSingle(), f[2].GetSingle())));
            }

            var pointer = root.GetProperty("pointer");
            return new ReplayHeader
            {
                Version = root.GetProperty("version").GetString() ?? "",
                Scene = root.GetProperty("scene").GetString() ?? "",
                LevelHash = root.GetProperty("levelHash").GetString() ?? "",
                Seed = root.GetProperty("seed").GetInt32(),
                Width = root.GetProperty("width").GetInt32(),
                Height = root.GetProperty("height").GetInt32(),
                Headless = root.GetProperty("headless").GetBoolean(),
                Settings = Texts(root.GetProperty("settings")),
                Switches = Texts(root.GetProperty("switches")),
                Store = store,
                Game = ParseGame(root.GetProperty("game")),
                GameTime = root.GetProperty("gameTime").GetDouble(),
                FrameCount = root.GetProperty("frameCount").GetInt64(),
                TimeScale = root.GetProperty("timeScale").GetSingle(),
                Fingers = fingers,
                Pointer = new Vector2(pointer[0].GetSingle(), pointer[1].GetSingle()),
                PointerHeld = pointer[2].GetBoolean(),
            };
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or ArgumentException or IndexOutOfRangeException)
        {
            // Gathers the ways a header can be malformed: broken JSON, a missing name, a value of
            // the wrong type, a number that does not fit, an unknown kind or a list that is too
            // short.
            throw new ReplayFileException("its header cannot be read: " + e.Message);
        }
    }

    private static GameState ParseGame(JsonElement g)
    {
        AdvertSnapshot? advert = null;
        if (g.TryGetProperty("advert", out var ad))
        {
            advert = new AdvertSnapshot(ad.GetProperty("state").GetString() ?? "", ad.GetProperty("wait").GetSingle(),
                ad.GetProperty("cardVisible").GetBoolean(), ad.GetProperty("cardShownFrames").GetInt32());
        }

        // Filled in the order of Game.Fields, whatever the order in the file, so that each index
        // means the same as in WriteGame.
        var values = new int[Game.Fields.Count][];
        for (int i = 0; i < values.Length; i++)
        {
            var field = Game.Fields[i];
            var e = g.GetProperty(field.Name);
            values[i] = field.Kind switch
            {
                GameFieldKind.Bool => new[] { e.GetBoolean() ? 1 : 0 },
                GameFieldKind.Int => new[] { e.GetInt32() },
                _ => IntArray(e, field.Length),
            };
        }

        return new GameState(values, advert);
    }

    /// <summary>
    /// Accepts exactly the field's length, so a restored array is never partly filled. For a length
    /// of 3, two values give "2 values, not 3" and a fourth gives "more than 3 values", before it
    /// could be stored past the end.
    /// </summary>
    private static int[] IntArray(JsonElement e, int length)
    {
        var a = new int[length];
        int i = 0;
        foreach (var v in e.EnumerateArray())
        {
            if (i == length)
            {
                throw new FormatException($"more than {length} values");
            }

            a[i++] = v.GetInt32();
        }

        if (i != length)
        {
            throw new FormatException($"{i} values, not {length}");
        }

        return a;
    }

    /// <summary>Reads little-endian values, throwing a replay error instead of running past the end.</summary>
    private ref struct Reader
    {
        private readonly ReadOnlySpan<byte> _bytes;

        public Reader(ReadOnlySpan<byte> bytes, int at)
        {
            _bytes = bytes;
            Position = at;
        }

        /// <summary>
        /// Moved only by Take, and only after its check, so a failed read leaves it in place.
        /// </summary>
        public int Position { get; private set; }

        public readonly bool AtEnd => Position == _bytes.Length;

        public int Byte() => Take(1)[0];

        public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

        public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

        /// <summary>
        /// Reads a size and checks it against what follows: with 20 bytes left, 20 passes and 21 is
        /// refused. Comparing with the remainder avoids the overflow that adding a huge size to the
        /// position could cause.
        /// </summary>
        public int Length()
        {
            int n = Int();
            if (n < 0 || n > _bytes.Length - Position)
            {
                throw new ReplayFileException("the file's parts do not add up");
            }

            return n;
        }

        public ReadOnlySpan<byte> Bytes(int n) => Take(n);

        private ReadOnlySpan<byte> Take(int n)
        {
            // The count is 1, 4 or a size that Length has passed, so the sum stays within an int.
            if (Position + n > _bytes.Length)
            {
                throw new ReplayFileException("the recorded frames run short");
            }

            // A view of the same bytes, not a copy; whoever keeps the data must copy it.
            var s = _bytes.Slice(Position, n);
            Position += n;
            return s;
        }
    }
}

/// <summary>A replay file that cannot be played as recorded; the message says why.</summary>
public sealed class ReplayFileException(string message) : Exception(message);
