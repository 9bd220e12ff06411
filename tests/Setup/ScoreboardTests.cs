/*
 * Checks how the run set-up fills the score columns, one per gun slot, from Game.Board, where
 * Game.loard is the index of the current row. The constructor resets Game and builds the scene,
 * but nothing is drawn until FirstFrame, so each test writes its board in between.
 */
using QuadShot.Gameplay;
using QuadShot.Gameplay.Run;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.UI;
using QuadShot.Tests.Engine;

namespace QuadShot.Tests.Setup;


[Collection("Game")]
public class ScoreboardTests
{
    private readonly SetupScene _s;

    public ScoreboardTests()
    {
        Game.ResetForTests();
        _s = new SetupScene(SetupScene.OneSet("0"));
    }

    private string Row(int slot, int row) => _s.Corona.TxM[slot].GetChild(row).GetComponent<Text>()!.Value;

    /// <summary>
    /// Child 19 of a column holds the hint marker first and the folded total second.
    /// </summary>
    private GameObject Total(int slot) => _s.Corona.TxM[slot].GetChild(19).GetChild(1);

    [Fact]
    public void Sixteen_attempts_fold_into_totals_and_the_board_starts_again_at_row_0()
    {
        Game.loard = 16;
        for (int r = 0; r < 16; r++)
        {
            Game.Board[r, 0] = -1;
            Game.Board[r, 1] = 0;
            Game.Board[r, 2] = r switch { 0 => 2, 1 => 0, _ => -1 };
            Game.Board[r, 3] = 1;
        }

        _s.FirstFrame();

        Assert.Equal(0, Game.loard);
        // Each entry adds its value plus one, so -1 adds nothing: slot 2 gets 3 + 1 + 14 * 0 = 4,
        // and slot 3 gets 16 * 2 = 32. Totals are padded to two digits.
        string[] totals = { "00", "16", "04", "32" };
        for (int k = 0; k < 4; k++)
        {
            Assert.True(Total(k).ActiveSelf);
            Assert.Equal(totals[k], Total(k).GetChild(0).GetComponent<Text>()!.Value);
            for (int r = 0; r < 20; r++)
            {
                Assert.Equal(0, Game.Board[r, k]);
            }

            Assert.Equal("0", Row(k, 0));
            Assert.Equal("", Row(k, 1));
            Assert.Same(_s.Corona.TxM[k].GetChild(0).GetComponent<Text>(), _s.Corona.Tmp[k]);
        }
    }

    [Fact]
    public void Fifteen_attempts_do_not_fold_and_row_15_is_the_current_row()
    {
        Game.loard = 15;
        for (int r = 0; r < 15; r++)
        {
            Game.Board[r, 0] = r;
        }

        int[] current = { 2, -1, 0, 1 };
        for (int k = 0; k < 4; k++)
        {
            Game.Board[15, k] = current[k];
        }

        _s.FirstFrame();

        Assert.Equal(15, Game.loard);
        Assert.Equal("14", Row(0, 14));
        // The -1 in slot 1 marks a fault, so the current row shows its stored values, with X for
        // the fault.
        string[] shown = { "2", "X", "0", "1" };
        for (int k = 0; k < 4; k++)
        {
            Assert.False(Total(k).ActiveSelf);
            Assert.Equal(shown[k], Row(k, 15));
            Assert.Same(_s.Corona.TxM[k].GetChild(15).GetComponent<Text>(), _s.Corona.Tmp[k]);
        }
    }

    [Fact]
    public void Rows_above_show_counts_and_X_and_a_current_row_without_a_fault_reads_0()
    {
        Game.loard = 3;
        int[] above = { 3, -1, 0, 1 };
        int[] won = { 3, 1, 0, 2 };
        for (int k = 0; k < 4; k++)
        {
            Game.Board[2, k] = above[k];
            Game.Board[3, k] = won[k];
        }

        _s.FirstFrame();

        string[] shown = { "3", "X", "0", "1" };
        for (int k = 0; k < 4; k++)
        {
            Assert.Equal(shown[k], Row(k, 2));
            // With no -1 in the current row its labels read 0, while the stored values stay in the
            // board.
            Assert.Equal("0", Row(k, 3));
            Assert.Equal("", Row(k, 4));
            Assert.Equal(won[k], Game.Board[3, k]);
        }
    }
}
