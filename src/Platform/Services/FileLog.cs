using System.Globalization;
using System.Text;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;

namespace QuadShot.Platform.Services;

/// <summary>
/// The desktop's debug log: each line goes to a log file in the data folder and to the trace as a <c>log</c>
/// record; errors, warnings and notices also go to the terminal (standard error), the rest stays in the file. Lines
/// start with the local time; control characters from outside are escaped so a text cannot forge a line or drive the
/// terminal. The file is rotated by size, a few old ones kept. Writing the log never stops the game: every write to
/// the file or the terminal is best effort.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    /// <summary>A log file that would grow past this is moved to "name.1" (older ones move up), so it stays bounded.</summary>
    public const long RotateBytes = 1 << 20;

    public const string TimeFormat = "yyyy-MM-ddTHH:mm:ss.fff";

    private readonly object _gate = new();
    private readonly ITrace _trace;
    private readonly TimeProvider _clock;
    private readonly long _rotateBytes;
    private readonly string? _filePath;
    private TextWriter? _echo;
    private FileStream? _file;
    private long _fileLength;
    private byte[] _line = new byte[256];

    /// <param name="filePath">The log file, or null for none.</param>
    /// <param name="trace">Where log records go.</param>
    /// <param name="echo">Usually standard error; null for no echo.</param>
    /// <param name="clock">The wall clock of the time stamps; the system's when null.</param>
    /// <param name="rotateBytes">The size past which the file is rotated.</param>
    public FileLog(string? filePath, ITrace? trace, TextWriter? echo, TimeProvider? clock = null, long rotateBytes = RotateBytes)
    {
        _trace = trace ?? NullTrace.Instance;
        _echo = echo;
        _clock = clock ?? TimeProvider.System;
        _rotateBytes = rotateBytes;
        _filePath = filePath == null ? null : Path.GetFullPath(filePath);
        if (_filePath != null)
        {
            OpenFile(_filePath, rotateFirst: true);
        }
    }

    /// <summary>Why the log file could not be opened, or null.</summary>
    public string? FileProblem { get; private set; }

    public void Info(string text) => Write("info", text, terminal: false, trace: true);

    public void Error(string text) => Write("error", text, terminal: true, trace: true);

    /// <summary>"[debug]" in the file, never on the terminal; the trace records it as the info line it always was.</summary>
    public void Debug(string text) => Write("debug", text, terminal: false, trace: true, traceLevel: "info");

    public void Warning(string text) => Write("warning", text, terminal: true, trace: true);

    /// <summary>An info line a person at the terminal needs too (where the data folder is).</summary>
    public void Notice(string text) => Write("info", text, terminal: true, trace: true);

    /// <summary>A line from a library the game uses (the window's, the sound system's): file and terminal, not the trace.</summary>
    public void Library(string level, string text, bool terminal) => Write(level, text, terminal, trace: false);

    /// <summary>Lines for the file only, neither the terminal nor the trace: the start header.</summary>
    public void Header(IEnumerable<string> lines)
    {
        foreach (var line in lines)
        {
            Write("info", line, terminal: false, trace: false);
        }
    }

    /// <summary>Control characters (a newline, an escape code) as visible escapes.</summary>
    public static string Escape(string text)
    {
        int i = 0;
        while (i < text.Length && !IsControl(text[i]))
        {
            i++;
        }

        if (i == text.Length)
        {
            return text;
        }

        var b = new StringBuilder(text.Length + 8);
        b.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (!IsControl(c))
            {
                b.Append(c);
                continue;
            }

            b.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
            });
        }

        return b.ToString();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            CloseFile();
        }
    }

    private static bool IsControl(char c) => c < ' ' || (c >= '\u007f' && c <= '\u009f') || c is '\u2028' or '\u2029';

    private void OpenFile(string path, bool rotateFirst)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            if (rotateFirst)
            {
                RotatingFile.RotateIfOver(path, _rotateBytes);
            }

            _file = SafeFile.OpenAppend(path);
            _fileLength = _file.CanSeek ? _file.Length : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            FileProblem = $"cannot write the log file {path}: {e.Message}";
            EchoLine(Stamp(_clock.GetLocalNow(), "error", $"{Escape(FileProblem)}; only errors are logged, to standard error"));
        }
    }

    private void Write(string level, string text, bool terminal, bool trace, string? traceLevel = null)
    {
        text ??= "";
        lock (_gate)
        {
            // The menu's spinner logs every frame: the file line is encoded straight into a reused buffer.
            var now = _clock.GetLocalNow();
            var escaped = Escape(text);
            if (terminal)
            {
                EchoLine(Stamp(now, level, escaped));
            }

            if (_file != null)
            {
                WriteFile(now, level, escaped);
            }
        }

        if (trace)
        {
            _trace.Record("log", ("level", traceLevel ?? level), ("text", text));
        }
    }

    private void WriteFile(DateTimeOffset now, string level, string text)
    {
        int most = TimeFormat.Length + level.Length + 4 + Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_line.Length < most)
        {
            _line = new byte[Math.Max(most, _line.Length * 2)];
        }

        Span<char> stamp = stackalloc char[TimeFormat.Length];
        now.TryFormat(stamp, out int stampLength, TimeFormat, CultureInfo.InvariantCulture);
        var bytes = _line.AsSpan();
        int n = Encoding.UTF8.GetBytes(stamp[..stampLength], bytes);
        n += Encoding.UTF8.GetBytes(" [", bytes[n..]);
        n += Encoding.UTF8.GetBytes(level, bytes[n..]);
        n += Encoding.UTF8.GetBytes("] ", bytes[n..]);
        n += Encoding.UTF8.GetBytes(text, bytes[n..]);
        bytes[n++] = (byte)'\n';
        try
        {
            if (_filePath != null)
            {
                DataFolderLock.CheckWrite(_filePath);
            }

            if (_fileLength + n > _rotateBytes && _fileLength > 0 && _filePath != null)
            {
                CloseFile();
                RotatingFile.Rotate(_filePath);
                _file = SafeFile.OpenAppend(_filePath);
                _fileLength = 0;
            }

            _file!.Write(_line, 0, n);
            _file.Flush();
            _fileLength += n;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            // Disk full or gone: keep the terminal; that line is lost with the file.
            CloseFile();
            if (e is not DataFolderLostException)
            {
                EchoLine(Stamp(_clock.GetLocalNow(), "error", $"log file stopped: {Escape(e.Message)}"));
            }
        }
    }

    private void CloseFile()
    {
        var file = _file;
        _file = null;
        try
        {
            file?.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // Every line was flushed when it was written.
        }
    }

    private void EchoLine(string line)
    {
        var echo = _echo;
        if (echo == null)
        {
            return;
        }

        try
        {
            echo.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            // Standard error on a full disk or a closed pipe: the terminal is a courtesy, never the end of the game.
            _echo = null;
        }
    }

    private static string Stamp(DateTimeOffset now, string level, string text) =>
        $"{now.ToString(TimeFormat, CultureInfo.InvariantCulture)} [{level}] {text}";
}
