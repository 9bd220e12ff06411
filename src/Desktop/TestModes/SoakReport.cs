using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay.Hud;
using QuadShot.Gameplay.Scenes;
using QuadShot.Gameplay.Services.Clients;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;

namespace QuadShot.Desktop.TestModes;

internal enum AttemptResult
{
    Won,
    Failed,
    Stuck,
}

/// <summary>What a soak found, and whether that passes.</summary>
internal sealed class SoakReport
{
    private const double MiB = 1 << 20;

    /// <summary>Growth of the managed heap from warm-up to the end that still counts as flat.</summary>
    public const long FlatBytes = 4 << 20;

    public int AttemptsAsked { get; init; }

    /// <summary>Levels the bot won while playing every level.</summary>
    public int Won { get; private set; }

    /// <summary>Levels the bot lost while playing every level.</summary>
    public int LevelsLost { get; private set; }

    /// <summary>Failed attempts played (the scene reloaded after the failure).</summary>
    public int Failed { get; private set; }

    /// <summary>Attempts meant to fail that were won.</summary>
    public int WonInstead { get; private set; }

    public int Stuck { get; private set; }

    public long Frames { get; set; }

    /// <summary>Exceptions the engine's barrier caught.</summary>
    public int Faults { get; set; }

    /// <summary>An exception that got out of a frame, or null.</summary>
    public string? Escaped { get; set; }

    public SceneCensus? Census { get; set; }

    /// <summary>Watched replaced scenes or objects still reachable at the end.</summary>
    public int ScenesAlive { get; set; }

    /// <summary>Managed heap (after a full collection) and working set, by moment.</summary>
    public List<(string Moment, long Managed, long WorkingSet)> Memory { get; } = new();

    public long Growth => Memory.Count >= 3 ? Memory[^1].Managed - Memory[1].Managed : 0;

    public bool Passed =>
        Escaped == null && Faults == 0 && Stuck == 0 && LevelsLost == 0 && WonInstead == 0 && Failed == AttemptsAsked
        && Census != null && Census.Differing == 0 && Census.LeftBehind == 0 && ScenesAlive == 0 && Growth <= FlatBytes;

    public void Count(AttemptResult result, bool won)
    {
        switch (result)
        {
            case AttemptResult.Stuck:
                Stuck++;
                break;
            case AttemptResult.Won when won:
                Won++;
                break;
            case AttemptResult.Won:
                WonInstead++;
                break;
            case AttemptResult.Failed when won:
                LevelsLost++;
                break;
            default:
                Failed++;
                break;
        }
    }

    public void Write(TextWriter output)
    {
        output.WriteLine($"soak: {Failed} failed attempts of {AttemptsAsked} asked ({WonInstead} won instead, {Stuck} stuck in all), {Frames} frames");
        output.WriteLine($"soak: exceptions caught by the engine: {Faults}; escaped a frame: {Escaped ?? "none"}");
        if (Census != null)
        {
            output.WriteLine($"soak: {Census.Loads} scene loads, {Census.Compared} compared with the first load of the same scene laid out the same way: {Census.Differing} differ, {Census.LeftBehind} replaced scenes not empty");
            output.WriteLine($"soak: replaced scenes and objects held weakly: {Census.Watched}, still alive after a collection: {ScenesAlive}");
            foreach (var p in Census.Problems)
            {
                output.WriteLine($"soak:   {p}");
            }
        }

        foreach (var (moment, managed, ws) in Memory)
        {
            output.WriteLine($"soak: memory {moment}: managed {managed / MiB:0.0} MiB, working set {ws / MiB:0.0} MiB");
        }

        output.WriteLine($"soak: managed growth after warm-up {Growth / MiB:0.00} MiB (flat up to {FlatBytes / MiB:0} MiB)");
        output.WriteLine(Passed ? "soak: passed" : "soak: FAILED");
    }
}
