using System.Globalization;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
namespace QuadShot.Gameplay;

/// <summary>Analytics start-up: the readiness check and its continuation.</summary>
public static partial class Game
{
    /// <summary>The readiness continuation of the last <see cref="Analytics"/> call, so tests and hosts can wait for it.</summary>
    internal static Task? AnalyticsReadiness { get; private set; }

    /// <summary>Starts the readiness check and returns at once; the continuation may run on a worker thread.</summary>
    public static void Analytics()
    {
        var analytics = World.Devices.Analytics;
        var log = World.Devices.Log;
        AnalyticsReadiness = analytics.CheckAndFixDependenciesAsync().ContinueWith(
            check =>
            {
                // A check that throws is a failure too; it must not leave the level-up event on.
                string? problem = check.IsCompletedSuccessfully
                    ? (check.Result == DependencyStatus.Available ? null : check.Result.ToString())
                    : check.Exception?.GetBaseException().Message ?? "canceled";
                if (problem != null)
                {
                    log.Error(string.Format(CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", problem));
                    return;
                }

                analytics.LogEvent(analytics.EventLogin);
                AnalyticsCheck = true;
            },
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
    }
}
