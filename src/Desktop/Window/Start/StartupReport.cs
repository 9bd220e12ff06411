using QuadShot.Platform.Services;

namespace QuadShot.Desktop.Window;

/// <summary>
/// Watches the start: once the first frame is on screen it logs where the time went (the <see cref="StartupClock"/>)
/// and, for a counted run, says it on standard error, where the start-up bench reads it.
/// </summary>
internal sealed class StartupReport
{
    private readonly StartupClock _clock;
    private readonly bool _counted;

    public StartupReport(StartupClock clock, bool counted)
    {
        _clock = clock;
        _counted = counted;
    }

    public bool Done { get; private set; }

    /// <summary>After each presented frame; true the once the first is shown.</summary>
    public bool AfterFrame(long frames, ILog log)
    {
        if (Done || frames < 1)
        {
            return false;
        }

        Done = true;
        _clock.Mark("first frame");
        string summary = _clock.Summary();
        log.Info("window: " + summary);
        if (_counted)
        {
            // Said on standard error whatever the terminal shows of the log: start-up is measured from it.
            try
            {
                Console.Error.WriteLine(summary[..(summary.IndexOf(" ms", StringComparison.Ordinal) + 3)]);
            }
            catch (IOException)
            {
            }
        }

        return true;
    }
}
