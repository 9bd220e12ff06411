/*
 * Collects log lines in memory so tests can count or search them. Info and Error both go through
 * Add, which stores the line, echoes it if asked and passes it to the trace.
 */
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;

namespace QuadShot.Testing;

/// <summary>A log that keeps its lines, for tests.</summary>
public sealed class MemoryLog : ILog
{
    private readonly ITrace _trace;

    public MemoryLog(ITrace? trace = null) => _trace = trace ?? NullTrace.Instance;

    public List<(string Level, string Text)> Lines { get; } = new();

    /// <summary>Also write each line to standard error.</summary>
    public bool Echo { get; set; }

    public void Info(string text) => Add("info", text);

    public void Error(string text) => Add("error", text);

    public bool Contains(string fragment) => Lines.Exists(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    private void Add(string level, string text)
    {
        // List is not thread-safe, so concurrent adds take turns. Echo and trace run after the
        // lock is released.
        lock (Lines)
        {
            Lines.Add((level, text));
        }

        if (Echo)
        {
            Console.Error.WriteLine($"[{level}] {text}");
        }

        _trace.Record("log", ("level", level), ("text", text));
    }
}
