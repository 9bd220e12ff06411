using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;

namespace QuadShot.Gameplay;

/// <summary>
/// Game-wide state: the one static state of the game. It outlives scene loads; a new process starts from the
/// initial values, and the start menu reads the persistent part back from the store.
/// </summary>
public static partial class Game
{
    public static bool Hand;
    public static bool StartGame;
    public static bool AudioClosed;
    public static bool VibrationClosed;

    // Set by the analytics readiness continuation, which may run on another thread; read without a lock.
    public static volatile bool AnalyticsCheck;

    public static int[] level;
    public static int emh;
    public static int loard;
    public static int RET;
    public static int[,] Board;
    public static int ReturnAd;
    public static int UpAd;
    public static int SCORE;
    public static int RETURN;
    internal static IInterstitialAd? interstitial;

    static Game()
    {
        level = new int[3];
        Board = new int[20, 4];
        RETURN = 1;
        Initial = Capture();
    }

    /// <summary>The engine the static operations act on; the host attaches it once at start.</summary>
    public static World World { get; private set; } = null!;

    public static void Attach(World world) => World = world;
}
