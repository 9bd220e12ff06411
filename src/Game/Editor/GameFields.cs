using QuadShot.Platform.Services;
using QuadShot.Platform.Engine;

namespace QuadShot.Gameplay.Editor;

/// <summary>
/// Every field of <see cref="Game"/> at one moment, kept as it stood (arrays copied, the advert and the world by
/// reference), so that a test play can use the game's static state and hand it back untouched.
/// </summary>
internal sealed class GameFields
{
    private readonly bool _hand, _startGame, _audioClosed, _vibrationClosed, _analyticsCheck;
    private readonly int[] _level;
    private readonly int _emh, _loard, _ret, _returnAd, _upAd, _score, _return;
    private readonly int[,] _board;
    private readonly IInterstitialAd? _interstitial;
    private readonly World? _world;

    private GameFields()
    {
        _hand = Game.Hand;
        _startGame = Game.StartGame;
        _audioClosed = Game.AudioClosed;
        _vibrationClosed = Game.VibrationClosed;
        _analyticsCheck = Game.AnalyticsCheck;
        _level = (int[])Game.level.Clone();
        _emh = Game.emh;
        _loard = Game.loard;
        _ret = Game.RET;
        _board = (int[,])Game.Board.Clone();
        _returnAd = Game.ReturnAd;
        _upAd = Game.UpAd;
        _score = Game.SCORE;
        _return = Game.RETURN;
        _interstitial = Game.interstitial;
        _world = Game.World;
    }

    public static GameFields Save() => new();

    public void Restore()
    {
        Game.Hand = _hand;
        Game.StartGame = _startGame;
        Game.AudioClosed = _audioClosed;
        Game.VibrationClosed = _vibrationClosed;
        Game.AnalyticsCheck = _analyticsCheck;
        Game.level = (int[])_level.Clone();
        Game.emh = _emh;
        Game.loard = _loard;
        Game.RET = _ret;
        Game.Board = (int[,])_board.Clone();
        Game.ReturnAd = _returnAd;
        Game.UpAd = _upAd;
        Game.SCORE = _score;
        Game.RETURN = _return;
        Game.interstitial = _interstitial;
        if (_world != null)
        {
            Game.Attach(_world);
        }
    }
}
