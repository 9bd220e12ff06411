using QuadShot.Gameplay.Services.Clients;

namespace QuadShot.Gameplay;

/// <summary>
/// The game's static state at one moment, so a recorded attempt can start again from exactly where it began. A new
/// static field that changes how an attempt plays joins here.
/// </summary>
public sealed record GameState
{
    public bool Hand { get; init; }

    public bool StartGame { get; init; }

    public bool AudioClosed { get; init; }

    public bool VibrationClosed { get; init; }

    public bool AnalyticsCheck { get; init; }

    public int[] Level { get; init; } = new int[3];

    public int Emh { get; init; }

    public int Loard { get; init; }

    public int Ret { get; init; }

    /// <summary>The scoreboard, row by row (20 rows of 4).</summary>
    public int[] Board { get; init; } = new int[80];

    public int ReturnAd { get; init; }

    public int UpAd { get; init; }

    public int Score { get; init; }

    public int Return { get; init; }

    /// <summary>The interstitial advert held, if it is the local kind.</summary>
    public AdvertSnapshot? Advert { get; init; }
}

public static partial class Game
{
    public static GameState Capture()
    {
        var board = new int[Board.Length];
        Buffer.BlockCopy(Board, 0, board, 0, board.Length * sizeof(int));
        return new GameState
        {
            Hand = Hand,
            StartGame = StartGame,
            AudioClosed = AudioClosed,
            VibrationClosed = VibrationClosed,
            AnalyticsCheck = AnalyticsCheck,
            Level = (int[])level.Clone(),
            Emh = emh,
            Loard = loard,
            Ret = RET,
            Board = board,
            ReturnAd = ReturnAd,
            UpAd = UpAd,
            Score = SCORE,
            Return = RETURN,
            Advert = (interstitial as HouseInterstitial)?.Snapshot(),
        };
    }

    /// <summary>Puts the statics back as <paramref name="state"/> holds them; the world must be attached.</summary>
    public static void Restore(GameState state)
    {
        Hand = state.Hand;
        StartGame = state.StartGame;
        AudioClosed = state.AudioClosed;
        VibrationClosed = state.VibrationClosed;
        AnalyticsCheck = state.AnalyticsCheck;
        level = (int[])state.Level.Clone();
        emh = state.Emh;
        loard = state.Loard;
        RET = state.Ret;
        Board = new int[20, 4];
        Buffer.BlockCopy(state.Board, 0, Board, 0, Math.Min(state.Board.Length, Board.Length) * sizeof(int));
        ReturnAd = state.ReturnAd;
        UpAd = state.UpAd;
        SCORE = state.Score;
        RETURN = state.Return;
        interstitial = null;
        if (state.Advert != null)
        {
            // The advert as it stood, wired as a requested one, without a request or its trace line.
            (NewInterstitial() as HouseInterstitial)?.Restore(state.Advert);
        }
    }
}
