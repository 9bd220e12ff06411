namespace QuadShot.Platform.Services;

/// <summary>
/// The desktop's debug log: each line goes to standard error, to a log file in the data folder when that can be
/// written, and to the trace as a <c>log</c> record.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    /// <summary>A log file that grew past this is moved to "name.1" at start, so it never grows without end.</summary>
    public const long RotateBytes = 1 << 20;

    private readonly object _gate = new();
    private readonly ITrace _trace;
    private readonly TextWriter? _echo;
    private StreamWriter? _file;

    /// <param name="filePath">The log file, or null for none.</param>
    /// <param name="trace">Where log records go.</param>
    /// <param name="echo">Usually standard error; null for no echo.</param>
    public FileLog(string? filePath, ITrace? trace, TextWriter? echo)
    {
        _trace = trace ?? NullTrace.Instance;
        _echo = echo;
        if (filePath != null)
        {
            OpenFile(filePath);
        }
    }

    /// <summary>Why the log file could not be opened, or null.</summary>
    public string? FileProblem { get; private set; }

    public void Info(string text) => Write("info", text);

    public void Error(string text) => Write("error", text);

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    private void OpenFile(string filePath)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(filePath));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            var info = new FileInfo(filePath);
            if (info.Exists && info.Length > RotateBytes)
            {
                File.Move(filePath, filePath + ".1", overwrite: true);
            }

            var stream = new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _file = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            FileProblem = $"cannot write the log file {filePath}: {e.Message}";
            _echo?.WriteLine($"[error] {FileProblem}; logging to standard error only");
        }
    }

    private void Write(string level, string text)
    {
        lock (_gate)
        {
            _echo?.WriteLine($"[{level}] {text}");
            if (_file != null)
            {
                try
                {
                    _file.WriteLine($"[{level}] {text}");
                }
                catch (IOException e)
                {
                    // Disk full or gone: keep logging to standard error. Closing flushes the unwritten line again,
                    // which fails the same way; that line is lost with the file.
                    var file = _file;
                    _file = null;
                    try
                    {
                        file.Dispose();
                    }
                    catch (IOException)
                    {
                    }

                    _echo?.WriteLine($"[error] log file stopped: {e.Message}");
                }
            }
        }

        _trace.Record("log", ("level", level), ("text", text));
    }
}
