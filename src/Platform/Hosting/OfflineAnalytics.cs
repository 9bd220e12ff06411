/*
 * Gives the game a working analytics client that sends nothing: the LogEvent overloads write one
 * record shape, an event name and a params array, so a trace reader can treat them alike.
 */
namespace QuadShot.Platform;

/// <summary>Analytics with nowhere to send events: each one becomes an <c>analytics</c> trace record.</summary>
public sealed class OfflineAnalytics : IAnalyticsClient
{
    private readonly ITrace _trace;

    public OfflineAnalytics(ITrace? trace = null) => _trace = trace ?? NullTrace.Instance;

    public string EventLevelUp => "level_up";

    public string EventLogin => "login";

    public string ParameterCharacter => "character";

    public string ParameterLevel => "level";

    /// <summary>
    /// The task is already completed when returned, so a caller awaiting it goes straight on.
    /// </summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);

    public void LogEvent(string name) => _trace.Record("analytics", ("event", name), ("params", Array.Empty<AnalyticsParameter>()));

    public void LogEvent(string name, string parameterName, int value) =>
        _trace.Record("analytics", ("event", name), ("params", new[] { AnalyticsParameter.Of(parameterName, value) }));

    /// <summary>
    /// An explicit null array is recorded as an empty one, keeping params an array in the trace.
    /// </summary>
    public void LogEvent(string name, params AnalyticsParameter[] parameters) =>
        _trace.Record("analytics", ("event", name), ("params", parameters ?? Array.Empty<AnalyticsParameter>()));
}
