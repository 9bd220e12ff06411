using System.Text;
using System.Text.Json;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;

namespace QuadShot.Gameplay.Services.Clients;

/// <summary>
/// A local analytics client: each event is one JSON line <c>{"event":...,"params":{...}}</c> appended to
/// analytics.jsonl in the data folder. Safe to call from any thread: the readiness continuation logs from a worker.
/// </summary>
public sealed class JsonlAnalyticsClient : IAnalyticsClient
{
    public const string FileName = "analytics.jsonl";

    // The four names the client defines; the game takes them from here rather than spelling them itself.
    public const string LevelUpEventName = "level_up";
    public const string LoginEventName = "login";
    public const string CharacterParameterName = "character";
    public const string LevelParameterName = "level";

    private readonly object _gate = new();
    private readonly IDataFolder? _folder;
    private readonly ILog _log;
    private readonly ITrace _trace;
    private readonly DependencyStatus _status;
    private bool _writeFailed;

    /// <param name="folder">Where the file goes; null keeps events in the trace only.</param>
    public JsonlAnalyticsClient(IDataFolder? folder, ILog log, ITrace trace, DependencyStatus status = DependencyStatus.Available)
    {
        _folder = folder;
        _log = log;
        _trace = trace;
        _status = status;
    }

    public string EventLevelUp => LevelUpEventName;

    public string EventLogin => LoginEventName;

    public string ParameterCharacter => CharacterParameterName;

    public string ParameterLevel => LevelParameterName;

    /// <summary>Completes on a worker thread, as a real client's check does.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var status = _status;
        return Task.Run(() => status);
    }

    public void LogEvent(string name) => Write(name, Array.Empty<AnalyticsParameter>());

    public void LogEvent(string name, string parameterName, int value) =>
        Write(name, new[] { AnalyticsParameter.Of(parameterName, value) });

    public void LogEvent(string name, params AnalyticsParameter[] parameters) => Write(name, parameters ?? Array.Empty<AnalyticsParameter>());

    /// <summary>The line an event is written as.</summary>
    public static string Line(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("event", name);
            json.WriteStartObject("params");
            for (int i = 0; i < parameters.Count; i++)
            {
                var p = parameters[i];
                if (p.Text != null)
                {
                    json.WriteString(p.Name, p.Text);
                }
                else
                {
                    json.WriteNumber(p.Name, p.Number);
                }
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private void Write(string name, AnalyticsParameter[] parameters)
    {
        name ??= "";
        if (_trace.Enabled)
        {
            var fields = new Dictionary<string, object?>(parameters.Length, StringComparer.Ordinal);
            foreach (var p in parameters)
            {
                fields[p.Name] = p.Text != null ? p.Text : p.Number;
            }

            _trace.Record("analytics", ("event", name), ("params", fields));
        }

        if (_folder == null)
        {
            return;
        }

        string line = Line(name, parameters);
        lock (_gate)
        {
            bool written;
            string reason;
            try
            {
                written = _folder.AppendLine(FileName, line);
                reason = "the data folder refused the write";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                written = false;
                reason = e.Message;
            }

            if (!written && !_writeFailed)
            {
                // Once is enough: analytics must never flood the log or stop the game.
                _writeFailed = true;
                _log.Error($"analytics: could not append to {FileName} ({reason}); later failures are not logged");
            }
        }
    }
}
