using System.Globalization;
using QuadShot.Gameplay.Core;

namespace QuadShot.Gameplay.Run;

/// <summary>
/// The scoreboard's rules over <c>Game.Board</c> and the attempt row <c>Game.loard</c>, in one place: a won row holds
/// the counters, a failed one -1 in the slots at fault, the labels read "X" for -1, and once sixteen attempts are
/// shown the rows fold into per-slot totals and the history starts again at row 0. The run set-up, the win and the
/// failure call it; the labels on the slot buttons stay theirs.
/// </summary>
internal static class Scoreboard
{
    /// <summary>Attempt rows with a label on each slot button; the fold comes when <c>Game.loard</c> passes them.</summary>
    public const int ShownRows = 16;

    /// <summary>Rows the fold adds up and clears (the two below the shown ones are 0 by then).</summary>
    public const int FoldedRows = 18;

    /// <summary>A slot's cell in a failed attempt's row when that slot was at fault.</summary>
    public const int Fault = -1;

    /// <summary>
    /// The fold: when <c>Game.loard</c> is past the shown rows, it goes back to 0 and each slot's total (16 plus its
    /// cells, so an attempt with count c adds c + 1 and a fault nothing) is written into <paramref name="totals"/>.
    /// </summary>
    public static bool TryFold(Span<int> totals)
    {
        if (Game.loard < ShownRows)
        {
            return false;
        }

        var board = Game.Board;
        Game.loard = 0;
        for (int k = 0; k < 4; k++)
        {
            int total = ShownRows;
            for (int r = 0; r < FoldedRows; r++)
            {
                total += board[r, k];
                board[r, k] = 0;
            }

            totals[k] = total;
        }

        return true;
    }

    /// <summary>A fold's total as the total label shows it: at least two digits.</summary>
    public static string TotalText(int total) => total.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>A cell as its row label shows it: "X" for a fault, else the count.</summary>
    public static string CellText(int cell) => cell == Fault ? "X" : cell.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether a row holds a fault in any slot (a failed attempt's row is shown as it stands).</summary>
    public static bool HasFault(int row)
    {
        var board = Game.Board;
        return board[row, 0] == Fault || board[row, 1] == Fault || board[row, 2] == Fault || board[row, 3] == Fault;
    }

    /// <summary>A win: the attempt row takes the counters, whatever it held; <c>Game.loard</c> stays.</summary>
    public static void WriteWon(int[] counters)
    {
        for (int k = 0; k < 4; k++)
        {
            Game.Board[Game.loard, k] = counters[k];
        }
    }

    /// <summary>
    /// A failure of the target <paramref name="name"/> with the wrong shots <paramref name="th"/>: writes the attempt
    /// row and returns the slots at fault. With no wrong shot the target's colours are at fault; otherwise each slot
    /// that only one of the two holds (a wrong colour, or a colour never shot), and the other cells that are not
    /// already -1 take the counters. <c>Game.loard</c> is the caller's to advance.
    /// </summary>
    public static int WriteFailed(string th, string name, int[] counters)
    {
        var board = Game.Board;
        int r = Game.loard;
        int nameMask = SlotText.MaskOf(name);
        if (th.Length == 0)
        {
            for (int k = 0; k < 4; k++)
            {
                board[r, k] = (nameMask & (1 << k)) != 0 ? Fault : counters[k];
            }

            return nameMask;
        }

        int fault = SlotText.MaskOf(th) ^ nameMask;
        for (int k = 0; k < 4; k++)
        {
            if ((fault & (1 << k)) != 0)
            {
                board[r, k] = Fault;
            }
        }

        for (int k = 0; k < 4; k++)
        {
            if (board[r, k] != Fault)
            {
                board[r, k] = counters[k];
            }
        }

        return fault;
    }

    /// <summary>A copy of row <paramref name="r"/>.</summary>
    public static int[] Row(int r)
    {
        var row = new int[4];
        for (int k = 0; k < 4; k++)
        {
            row[k] = Game.Board[r, k];
        }

        return row;
    }
}
