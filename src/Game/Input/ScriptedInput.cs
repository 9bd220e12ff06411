using System.Numerics;
using System.Text.Json;
using QuadShot.Gameplay.Core;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Input;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;

namespace QuadShot.Gameplay.Input;

/// <summary>
/// Scripted input (--input) for any host, one JSON object per line, each holding from its frame on:
/// <c>{"frame":120,"hold":[0,3]}</c> fingers at the centres of quadrants 0 and 3;
/// <c>{"frame":120,"fingers":[[100,200],[600,1100]]}</c> fingers at logical pixels (origin lower left);
/// <c>{"frame":300,"hold":[]}</c> lifts them; <c>{"frame":5,"pointer":[360,640],"button":true}</c> moves the pointer
/// and presses or releases its button. A line sets only what it names. Phases follow from frame to frame.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    /// <summary>Finger ids: a quadrant's finger is its slot number; listed fingers count from here.</summary>
    public const int FingerIdBase = 10;

    /// <summary>Hours of input at a line a frame; a larger file is not a script.</summary>
    public const int MaxBytes = 64 << 20;

    private static readonly Dictionary<int, int[]> Holds = new();

    private readonly Step[] _steps;
    private int _cursor = -1;

    private ScriptedInput(Step[] steps) => _steps = steps;

    /// <summary>The screen whose quadrants "hold" means; 720 × 1280 when not set.</summary>
    public IScreen? Screen { get; set; }

    public int StepCount => _steps.Length;

    /// <summary>
    /// Reads a script line by line, so a long one takes memory for its steps only, never a copy of the file. A
    /// byte-order mark is skipped and bytes that are not UTF-8 read as U+FFFD; a bad line is named, never run.
    /// </summary>
    public static ScriptedInput Load(string path)
    {
        try
        {
            using var stream = SafeFile.OpenRegular(path, followLinks: true);
            using var reader = new StreamReader(stream, new System.Text.UTF8Encoding(false), detectEncodingFromByteOrderMarks: false, 64 << 10);
            return Build(Lines(reader, stream, path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScriptedInputException($"{path}: cannot read the input script: {e.Message}", e);
        }
    }

    public static ScriptedInput Parse(IReadOnlyList<string> lines, string source) => Build(lines, source);

    private static IEnumerable<string> Lines(StreamReader reader, Stream stream, string path)
    {
        bool first = true;
        while (reader.ReadLine() is { } line)
        {
            if (stream.Position > MaxBytes)
            {
                throw new FileRefusedException($"it holds more than the {MaxBytes} bytes allowed");
            }

            yield return first && line.StartsWith('\uFEFF') ? line[1..] : line;
            first = false;
        }
    }

    private static ScriptedInput Build(IEnumerable<string> lines, string source)
    {
        var parsed = new List<(long Frame, int Line, Line Value)>();
        int number = 0;
        foreach (var line in lines)
        {
            number++;
            if (string.IsNullOrWhiteSpace(line))
            {
                continue;
            }

            parsed.Add(ParseLine(line, source, number));
        }

        // Lines may come in any order; lines of the same frame apply in file order.
        parsed.Sort(static (a, b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.Line.CompareTo(b.Line));

        var steps = new Step[parsed.Count];
        var state = new Step(0, Array.Empty<int>(), Array.Empty<Vector2>(), Vector2.Zero, false);
        for (int i = 0; i < parsed.Count; i++)
        {
            var l = parsed[i].Value;
            state = new Step(
                parsed[i].Frame,
                l.Touches ? l.Hold : state.Hold,
                l.Touches ? l.Fingers : state.Fingers,
                l.Pointer ?? state.Pointer,
                l.Button ?? state.Button);
            steps[i] = state;
        }

        return new ScriptedInput(steps);
    }

    /// <summary>Lets a host play this script, on the host's screen.</summary>
    public void Attach(GameHost host)
    {
        Screen = host.World.Screen;
        host.Input = this;
    }

    void IInputSource.Describe(InputState input, long frame) => Apply(input, frame);

    /// <summary>Describes one frame's input (frames count from 1). Allocates nothing.</summary>
    public void Apply(InputState input, long frame)
    {
        if (_cursor >= 0 && _steps[_cursor].Frame > frame)
        {
            _cursor = -1;
        }

        while (_cursor + 1 < _steps.Length && _steps[_cursor + 1].Frame <= frame)
        {
            _cursor++;
        }

        if (_cursor < 0)
        {
            input.SetPointer(Vector2.Zero, false);
            return;
        }

        var s = _steps[_cursor];
        int w = Screen?.Width ?? 720;
        int h = Screen?.Height ?? 1280;
        foreach (int slot in s.Hold)
        {
            input.HoldFinger(slot, Quadrants.Centre(slot, w, h));
        }

        for (int i = 0; i < s.Fingers.Length; i++)
        {
            input.HoldFinger(FingerIdBase + i, s.Fingers[i]);
        }

        input.SetPointer(s.Pointer, s.Button);
    }

    private static (long Frame, int Line, Line Value) ParseLine(string text, string source, int lineNumber)
    {
        string Where(string why) => $"{source}:{lineNumber}: {why}";

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            throw new ScriptedInputException(Where($"not a JSON object ({e.Message})"), e);
        }

        using (doc)
        {
            try
            {
                return ParseObject(doc.RootElement, Where, lineNumber);
            }
            catch (InvalidOperationException e)
            {
                // A key or text that does not decode (an escaped lone surrogate) is a bad line like any other.
                throw new ScriptedInputException(Where("it holds text that is not valid (a lone surrogate)"), e);
            }
        }
    }

    private static (long Frame, int Line, Line Value) ParseObject(JsonElement root, Func<string, string> Where, int lineNumber)
    {
        {
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new ScriptedInputException(Where($"expected an object such as {{\"frame\":1,\"hold\":[0]}}, found {root.ValueKind}"));
            }

            long? frame = null;
            int[]? hold = null;
            Vector2[]? fingers = null;
            Vector2? pointer = null;
            bool? button = null;
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "frame":
                        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt64(out long f) || f < 0)
                        {
                            throw new ScriptedInputException(Where($"\"frame\" must be a whole number of 0 or more, not {p.Value.GetRawText()}"));
                        }

                        frame = f;
                        break;
                    case "hold":
                        hold = ReadHold(p.Value, Where);
                        break;
                    case "fingers":
                        fingers = ReadFingers(p.Value, Where);
                        break;
                    case "pointer":
                        pointer = ReadPoint(p.Value, Where, "\"pointer\"");
                        break;
                    case "button":
                        if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                        {
                            throw new ScriptedInputException(Where($"\"button\" must be true or false, not {p.Value.GetRawText()}"));
                        }

                        button = p.Value.GetBoolean();
                        break;
                    default:
                        throw new ScriptedInputException(Where($"unknown field \"{p.Name}\" (known: frame, hold, fingers, pointer, button)"));
                }
            }

            if (frame == null)
            {
                throw new ScriptedInputException(Where("the line has no \"frame\""));
            }

            bool touches = hold != null || fingers != null;
            return (frame.Value, lineNumber, new Line(touches, hold ?? Array.Empty<int>(), fingers ?? Array.Empty<Vector2>(), pointer, button));
        }
    }

    private static int[] ReadHold(JsonElement e, Func<string, string> where)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw new ScriptedInputException(where($"\"hold\" must be a list of quadrants 0 to 3, not {e.GetRawText()}"));
        }

        var slots = new List<int>();
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out int slot) || slot < 0 || slot > 3)
            {
                throw new ScriptedInputException(where($"\"hold\" lists {item.GetRawText()}; quadrants are 0 to 3"));
            }

            if (!slots.Contains(slot))
            {
                slots.Add(slot);
            }
        }

        // At most four distinct quadrants in their order: one shared list for each of the few there can be.
        int code = 0;
        foreach (int slot in slots)
        {
            code = (code * 5) + slot + 1;
        }

        lock (Holds)
        {
            if (!Holds.TryGetValue(code, out var shared))
            {
                shared = slots.ToArray();
                Holds[code] = shared;
            }

            return shared;
        }
    }

    private static Vector2[] ReadFingers(JsonElement e, Func<string, string> where)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw new ScriptedInputException(where($"\"fingers\" must be a list of [x, y] points, not {e.GetRawText()}"));
        }

        var points = new List<Vector2>();
        int n = 0;
        foreach (var item in e.EnumerateArray())
        {
            points.Add(ReadPoint(item, where, $"finger {n++}"));
        }

        return points.ToArray();
    }

    private static Vector2 ReadPoint(JsonElement e, Func<string, string> where, string what)
    {
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2
            && e[0].ValueKind == JsonValueKind.Number && e[1].ValueKind == JsonValueKind.Number)
        {
            float x = (float)e[0].GetDouble();
            float y = (float)e[1].GetDouble();
            if (float.IsFinite(x) && float.IsFinite(y))
            {
                return new Vector2(x, y);
            }
        }

        throw new ScriptedInputException(where($"{what} must be a point [x, y] of two finite numbers, not {e.GetRawText()}"));
    }

    // Values, not objects, and the few possible hold lists shared: a long script costs its steps, little more.
    private readonly record struct Line(bool Touches, int[] Hold, Vector2[] Fingers, Vector2? Pointer, bool? Button);

    private readonly record struct Step(long Frame, int[] Hold, Vector2[] Fingers, Vector2 Pointer, bool Button);
}
