/*
 * Collects trace records as plain text lines, in the order they were recorded.
 */
using QuadShot.Desktop.Rendering;
using QuadShot.Platform.Trace;

namespace QuadShot.Tests.DeviceServices;

/// <summary>Keeps each record as "kind key=value ...", for short assertions.</summary>
internal sealed class ListTrace : ITrace
{
    public bool Enabled => true;

    public List<string> Lines { get; } = new();

    public void Record(string kind, params (string Key, object? Value)[] fields)
    {
        var parts = new List<string> { kind };
        foreach (var (k, v) in fields)
        {
            // The invariant culture keeps 2.5 as "2.5" on any machine, and a null value leaves
            // nothing after the equals sign.
            parts.Add($"{k}={Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)}");
        }

        Lines.Add(string.Join(" ", parts));
    }
}
