using System.Reflection;
using QuadShot.Gameplay;

namespace QuadShot.Tests.Services;

/// <summary>The one description of the game-wide state covers every field, and capture, restore and reset walk it.</summary>
[Collection("Game")]
public class GameStateTests
{
    [Fact]
    public void The_description_names_every_state_field_of_Game_in_declaration_order()
    {
        // Every public static field (a const counts as one) is state: the description and the initial state are
        // properties. The interstitial advert, the one non-public field of the state, is an object, taken aside.
        var declared = typeof(Game).GetFields(BindingFlags.Public | BindingFlags.Static)
            .OrderBy(f => f.MetadataToken)
            .Select(f => f.Name.ToUpperInvariant());
        Assert.Equal(declared, Game.Fields.Select(f => f.Name.ToUpperInvariant()));
    }

    [Fact]
    public void Restore_puts_back_what_capture_took_and_reset_gives_a_new_process_s_values()
    {
        Game.ResetForTests();
        var fresh = Game.Capture();
        Game.Hand = true;
        Game.AnalyticsCheck = true;
        Game.level = new[] { 4, 5, 6 };
        Game.emh = 2;
        Game.loard = 7;
        Game.RET = 8;
        Game.Board[3, 1] = -1;
        Game.Board[19, 3] = 9;
        Game.ReturnAd = 1;
        Game.UpAd = 2;
        Game.SCORE = 30;
        Game.RETURN = 4;
        var played = Game.Capture();
        var board = Game.Board;

        Game.ResetForTests();
        Assert.Equal(fresh.Values, Game.Capture().Values);
        Assert.Equal((0, 0, 1), (Game.level.Sum(), Game.Board.Cast<int>().Sum(), Game.RETURN));
        Assert.NotSame(board, Game.Board);

        Game.Restore(played);
        Assert.Equal(played.Values, Game.Capture().Values);
        Assert.Equal((true, true, 2, 7, 8, 30, 4), (Game.Hand, Game.AnalyticsCheck, Game.emh, Game.loard, Game.RET, Game.SCORE, Game.RETURN));
        Assert.Equal((-1, 9), (Game.Board[3, 1], Game.Board[19, 3]));
        Assert.Equal(new[] { 4, 5, 6 }, played["level"]);

        // The state holds copies: changing the game afterwards leaves a captured state as it was.
        Game.level[0] = 99;
        Game.Board[3, 1] = 5;
        Assert.Equal(new[] { 4, 5, 6 }, played["level"]);
        Assert.Equal(-1, played["board"][(3 * 4) + 1]);
        Game.ResetForTests();
    }
}
