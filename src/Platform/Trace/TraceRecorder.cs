using System.Collections;
using System.Text.Json;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.UI;
using QuadShot.Platform.Services;

namespace QuadShot.Platform.Trace;

/// <summary>
/// Writes the trace as JSON lines: one object a record with <c>frame</c>, <c>time</c> (game time) and <c>kind</c>
/// first, then the record's fields. Each line is flushed as it is written, so a crash keeps everything before it.
/// </summary>
public sealed class TraceRecorder : ITrace, IDisposable
{
    private static readonly byte[] NewLine = { (byte)'\n' };
    private readonly object _gate = new();
    private readonly Stream _stream;
    private readonly Utf8JsonWriter _writer;
    private readonly bool _ownsStream;
    private ITime? _clock;
    private bool _closed;
    private bool _disposed;

    public TraceRecorder(Stream stream, bool ownsStream = true)
    {
        _stream = stream;
        _ownsStream = ownsStream;
        _writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false, SkipValidation = false });
    }

    /// <summary>Opens (and truncates) a trace file; IO errors reach the caller, who can answer them before the game starts.</summary>
    public static TraceRecorder Create(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        return new TraceRecorder(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read));
    }

    public bool Enabled => !_closed;

    /// <summary>Set once the world exists: records before that carry frame 0 and time 0.</summary>
    public void Bind(ITime clock) => _clock = clock;

    public void Record(string kind, params (string Key, object? Value)[] fields)
    {
        // The analytics continuation may record from a worker thread.
        lock (_gate)
        {
            if (_closed)
            {
                return;
            }

            try
            {
                var clock = _clock;
                _writer.WriteStartObject();
                _writer.WriteNumber("frame", clock?.FrameCount ?? 0);
                WriteFloat("time", clock?.GameTime ?? 0f);
                _writer.WriteString("kind", kind);
                foreach (var (key, value) in fields)
                {
                    _writer.WritePropertyName(key);
                    WriteValue(value, 0);
                }

                _writer.WriteEndObject();
                _writer.Flush();
                _stream.Write(NewLine);
                _stream.Flush();
                _writer.Reset();
            }
            catch (ArgumentException e)
            {
                // A text JSON cannot hold (a lone surrogate): drop this record, keep the trace.
                _writer.Reset();
                Console.Error.WriteLine($"[error] trace: a {kind} record was dropped: {e.Message}");
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException or NotSupportedException)
            {
                // The trace is a witness, not part of the game: stop it, say so once, and let the game go on.
                _closed = true;
                Console.Error.WriteLine($"[error] trace stopped: {e.Message}");
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            _closed = true;

            // Every line was flushed when written, so a disk that filled up loses nothing here; a failure to close
            // must not become the run's exit code.
            try
            {
                _writer.Dispose();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException or InvalidOperationException)
            {
            }

            if (_ownsStream)
            {
                try
                {
                    _stream.Dispose();
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
                {
                }
            }
        }
    }

    private void WriteFloat(string name, float value)
    {
        _writer.WritePropertyName(name);
        if (float.IsFinite(value))
        {
            _writer.WriteNumberValue(value);
        }
        else
        {
            _writer.WriteNullValue();
        }
    }

    private void WriteNumber(double value)
    {
        // JSON has no NaN or infinity.
        if (double.IsFinite(value))
        {
            _writer.WriteNumberValue(value);
        }
        else
        {
            _writer.WriteNullValue();
        }
    }

    private void WriteValue(object? value, int depth)
    {
        if (depth > 8)
        {
            _writer.WriteStringValue(value?.ToString());
            return;
        }

        switch (value)
        {
            case null:
                _writer.WriteNullValue();
                break;
            case string s:
                _writer.WriteStringValue(s);
                break;
            case bool b:
                _writer.WriteBooleanValue(b);
                break;
            case int i:
                _writer.WriteNumberValue(i);
                break;
            case long l:
                _writer.WriteNumberValue(l);
                break;
            case float f:
                if (float.IsFinite(f))
                {
                    _writer.WriteNumberValue(f);
                }
                else
                {
                    _writer.WriteNullValue();
                }

                break;
            case double d:
                WriteNumber(d);
                break;
            case Enum e:
                _writer.WriteStringValue(e.ToString());
                break;
            case AnalyticsParameter p:
                _writer.WriteStartObject();
                WriteParameter(p);
                _writer.WriteEndObject();
                break;
            case IEnumerable<AnalyticsParameter> ps:
                _writer.WriteStartObject();
                foreach (var p in ps)
                {
                    WriteParameter(p);
                }

                _writer.WriteEndObject();
                break;
            case IEnumerable<KeyValuePair<string, object?>> pairs:
                _writer.WriteStartObject();
                foreach (var pair in pairs)
                {
                    _writer.WritePropertyName(pair.Key);
                    WriteValue(pair.Value, depth + 1);
                }

                _writer.WriteEndObject();
                break;
            case (string, object?)[] tuples:
                _writer.WriteStartObject();
                foreach (var (k, v) in tuples)
                {
                    _writer.WritePropertyName(k);
                    WriteValue(v, depth + 1);
                }

                _writer.WriteEndObject();
                break;
            case IEnumerable items:
                _writer.WriteStartArray();
                foreach (var item in items)
                {
                    WriteValue(item, depth + 1);
                }

                _writer.WriteEndArray();
                break;
            case IConvertible c when IsNumber(c.GetTypeCode()):
                WriteNumber(c.ToDouble(System.Globalization.CultureInfo.InvariantCulture));
                break;
            default:
                _writer.WriteStringValue(value.ToString());
                break;
        }
    }

    private void WriteParameter(AnalyticsParameter p)
    {
        if (p.Text != null)
        {
            _writer.WriteString(p.Name, p.Text);
        }
        else
        {
            _writer.WriteNumber(p.Name, p.Number);
        }
    }

    private static bool IsNumber(TypeCode code) => code is >= TypeCode.SByte and <= TypeCode.Decimal;
}
