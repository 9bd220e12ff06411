using QuadShot.Platform.UI;

namespace QuadShot.Platform.Services;

/// <summary>One parameter of an event: a name with a text or a 64-bit integer.</summary>
public readonly record struct AnalyticsParameter(string Name, string? Text, long Number)
{
    public static AnalyticsParameter Of(string name, string text) => new(name, text, 0);

    public static AnalyticsParameter Of(string name, long number) => new(name, null, number);
}

/// <summary>Status of the dependency check: Available (0) means ready; anything else names the problem.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdaterequired = 5,
    UnavailableUpdating = 6,
    UnavailableOther = 7,
}

public interface IAnalyticsClient
{
    string EventLevelUp { get; }

    string EventLogin { get; }

    string ParameterCharacter { get; }

    string ParameterLevel { get; }

    /// <summary>Asynchronous dependency check; it may complete on another thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    void LogEvent(string name);

    void LogEvent(string name, string parameterName, int value);

    void LogEvent(string name, params AnalyticsParameter[] parameters);
}
