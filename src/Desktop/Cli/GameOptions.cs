using QuadShot.Desktop.Headless;
using QuadShot.Desktop.Replays;
using QuadShot.Desktop.Window;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;

namespace QuadShot.Desktop.Cli;

/// <summary>What the command line asked for.</summary>
public sealed record GameOptions
{
    public string? DataDir { get; init; }

    public string? Scene { get; init; }

    public bool Headless { get; init; }

    public float Step { get; init; } = 1f / 60f;

    public long? Frames { get; init; }

    public bool Autoplay { get; init; }

    /// <summary><c>--autoplay miss</c>: the bot opens the gate and then holds nothing, so every attempt fails.</summary>
    public bool AutoplayMisses { get; init; }

    public string? InputFile { get; init; }

    public string? TraceFile { get; init; }

    public string? ScreenshotFile { get; init; }

    public string? LevelsDir { get; init; }

    public bool CheckLevels { get; init; }

    /// <summary><c>--check-levels FILE…</c>: check these level files on their own instead of the build's folder.</summary>
    public IReadOnlyList<string> CheckFiles { get; init; } = Array.Empty<string>();

    /// <summary><c>--play-level FILE</c>: play a level file in the window on its own, writing nothing.</summary>
    public string? PlayLevelFile { get; init; }

    /// <summary><c>--edit [FILE]</c>: open the level editor.</summary>
    public bool Edit { get; init; }

    /// <summary>The file <c>--edit</c> opens; null for a new level.</summary>
    public string? EditFile { get; init; }

    /// <summary>With <see cref="CheckLevels"/>: the designer's table of every level.</summary>
    public bool Report { get; init; }

    /// <summary>--report-plot: where the report's curve is drawn as a PNG.</summary>
    public string? ReportPlotFile { get; init; }

    /// <summary>The logical screen the game sees (<c>--resolution WxH</c>).</summary>
    public int Width { get; init; } = 720;

    public int Height { get; init; } = 1280;

    /// <summary>Seed of the world's random source.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>The developer's <c>--tutorial</c>: the tutorial overlay in every level run of this process.</summary>
    public bool Tutorial { get; init; }

    /// <summary>Take the data folder's single-instance lock; off for a run that only reads beside a game.</summary>
    public bool LockDataFolder { get; init; } = true;

    /// <summary>A recorded attempt to play back (<c>--replay FILE</c>).</summary>
    public string? ReplayFile { get; init; }

    /// <summary>Hidden: write the store in a loop until killed (the kill-safety test drives it).</summary>
    public string? StoreStressFile { get; init; }

    /// <summary>Hidden: the soak, with this many failed attempts after every level is played once.</summary>
    public int? SoakAttempts { get; init; }

    /// <summary>Hidden: the window is shrunk to 1 × 1, minimised and restored during its first frames.</summary>
    public bool WindowAbuse { get; init; }

    /// <summary>Hidden: with --frames, the last frame as the window shows it (its own size, letterbox included) as PNG.</summary>
    public string? WindowShotFile { get; init; }

    /// <summary>The first frame throws outside the game's barrier, for the crash report's test.</summary>
    public bool CrashTest { get; init; }
}
