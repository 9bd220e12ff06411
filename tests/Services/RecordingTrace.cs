/*
 * Collects trace records in memory as pairs of kind and fields, which tests then count or reduce
 * to their action names. Adding and reading share one lock, since records can arrive during a
 * query.
 */
using QuadShot.Desktop.Rendering;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;
using QuadShot.Tests.DeviceServices;
using QuadShot.Tests.Menu;
using QuadShot.Tests.Run;

namespace QuadShot.Tests.Services;

/// <summary>Keeps every trace record; records may come from a worker thread.</summary>
internal sealed class RecordingTrace : ITrace
{
    private readonly List<(string Kind, Dictionary<string, object?> Fields)> _records = new();

    public bool Enabled => true;

    public void Record(string kind, params (string Key, object? Value)[] fields)
    {
        var d = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (k, v) in fields)
        {
            // The indexer lets a repeated key overwrite the earlier value, where Add would throw.
            d[k] = v;
        }

        lock (_records)
        {
            _records.Add((kind, d));
        }
    }

    public int Count(string kind)
    {
        lock (_records)
        {
            return _records.FindAll(r => r.Kind == kind).Count;
        }
    }

    /// <summary>The "action" fields of one kind, in order.</summary>
    public List<string> Actions(string kind)
    {
        lock (_records)
        {
            // A missing or non-string action becomes "", so the list still has one entry per
            // record of that kind.
            return _records.FindAll(r => r.Kind == kind).ConvertAll(r => r.Fields.TryGetValue("action", out var a) ? a as string ?? "" : "");
        }
    }
}
