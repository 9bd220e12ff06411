using System.Numerics;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Levels;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Services;

namespace QuadShot.Desktop.Replays;

/// <summary>
/// Where a recorded attempt started: the game version and level it was played with, the host's screen and kind, and
/// every state the attempt reads (the game's statics, the store, the clock, the fingers already down).
/// </summary>
public sealed record ReplayHeader
{
    public string Version { get; init; } = "";

    public string Scene { get; init; } = "";

    /// <summary>SHA-256 of the level file the scene was built from ("missing" when there was none).</summary>
    public string LevelHash { get; init; } = "";

    public int Seed { get; init; }

    public int Width { get; init; }

    public int Height { get; init; }

    /// <summary>True when recorded headless: its cards closed themselves, a window's wait for the player.</summary>
    public bool Headless { get; init; }

    /// <summary>The player's settings of the run (bindings and the rest), which the replay plays with.</summary>
    public IReadOnlyDictionary<string, string> Settings { get; init; } = new Dictionary<string, string>();

    /// <summary>The developer's service switches of the run (an advert that fails, ...).</summary>
    public IReadOnlyDictionary<string, string> Switches { get; init; } = new Dictionary<string, string>();

    public IReadOnlyList<KeyValuePair<string, StoreValue>> Store { get; init; } = Array.Empty<KeyValuePair<string, StoreValue>>();

    public required GameState Game { get; init; }

    public double GameTime { get; init; }

    public long FrameCount { get; init; }

    public float TimeScale { get; init; } = 1f;

    /// <summary>Fingers held in the frame before the attempt, so its first frame's phases come out the same.</summary>
    public IReadOnlyList<(int Id, Vector2 Position)> Fingers { get; init; } = Array.Empty<(int, Vector2)>();

    public Vector2 Pointer { get; init; }

    public bool PointerHeld { get; init; }
}
