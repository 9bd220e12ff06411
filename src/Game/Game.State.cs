using QuadShot.Gameplay.Services.Clients;

namespace QuadShot.Gameplay;

/// <summary>How a field of <see cref="Game"/> is held in a <see cref="GameState"/> and written in a replay file.</summary>
public enum GameFieldKind
{
    Bool,
    Int,

    /// <summary>An int array (<c>level</c>).</summary>
    Ints,

    /// <summary>A two-dimensional int array, row by row (<c>Board</c>).</summary>
    Grid,
}

/// <summary>
/// One static field of <see cref="Game"/> as the state description sees it: its key (as a replay file names it), its
/// kind, and how to read it into a flat run of ints and write it back (a bool as 0 or 1, an array as a new one).
/// </summary>
public sealed class GameField
{
    private readonly Func<int[]> _read;
    private readonly Action<int[]> _write;

    internal GameField(string name, GameFieldKind kind, int length, Func<int[]> read, Action<int[]> write)
    {
        Name = name;
        Kind = kind;
        Length = length;
        _read = read;
        _write = write;
    }

    public string Name { get; }

    public GameFieldKind Kind { get; }

    /// <summary>How many ints hold the field: 1 for a bool or an int, the array's length otherwise.</summary>
    public int Length { get; }

    internal int[] Read() => _read();

    internal void Write(int[] values) => _write(values);
}

/// <summary>
/// The game's static state at one moment, one run of ints per field of <see cref="Game.Fields"/> in its order, and the
/// interstitial advert held if it is the local kind: so a recorded attempt can start again from exactly where it began.
/// </summary>
public sealed class GameState
{
    public GameState(IReadOnlyList<int[]> values, AdvertSnapshot? advert = null)
    {
        Values = values;
        Advert = advert;
    }

    public IReadOnlyList<int[]> Values { get; }

    public AdvertSnapshot? Advert { get; }

    /// <summary>The values of the field named <paramref name="name"/>.</summary>
    public int[] this[string name] => Values[Game.IndexOfField(name)];
}

/// <summary>
/// The one description of the game-wide state: every field of <see cref="Game"/> that an attempt's play depends on, in
/// declaration order. Capture, restore, the tests' reset and the replay file walk it, so a new field is one entry here.
/// The interstitial advert is an object, not a value: <see cref="Capture"/> and <see cref="Restore"/> take it aside.
/// </summary>
public static partial class Game
{
    // Properties, not fields: the static fields of Game are the game-wide state itself and nothing else.
    public static IReadOnlyList<GameField> Fields { get; } = new[]
    {
        Bool("hand", () => Hand, v => Hand = v),
        Bool("startGame", () => StartGame, v => StartGame = v),
        Bool("audioClosed", () => AudioClosed, v => AudioClosed = v),
        Bool("vibrationClosed", () => VibrationClosed, v => VibrationClosed = v),
        Bool("analyticsCheck", () => AnalyticsCheck, v => AnalyticsCheck = v),
        new GameField("level", GameFieldKind.Ints, 3, () => (int[])level!.Clone(), v => level = (int[])v.Clone()),
        Int("emh", () => emh, v => emh = v),
        Int("loard", () => loard, v => loard = v),
        Int("ret", () => RET, v => RET = v),
        new GameField("board", GameFieldKind.Grid, 80, () => Flatten(Board!), v => Board = Grid(v, 20, 4)),
        Int("returnAd", () => ReturnAd, v => ReturnAd = v),
        Int("upAd", () => UpAd, v => UpAd = v),
        Int("score", () => SCORE, v => SCORE = v),
        Int("return", () => RETURN, v => RETURN = v),
    };

    /// <summary>The state a new process starts with, as the static initialiser left it.</summary>
    private static GameState Initial { get; }

    public static GameState Capture()
    {
        var values = new int[Fields.Count][];
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = Fields[i].Read();
        }

        return new GameState(values, (interstitial as HouseInterstitial)?.Snapshot());
    }

    /// <summary>Puts the statics back as <paramref name="state"/> holds them; the world must be attached for an advert.</summary>
    public static void Restore(GameState state)
    {
        for (int i = 0; i < Fields.Count; i++)
        {
            Fields[i].Write(state.Values[i]);
        }

        interstitial = null;
        if (state.Advert != null)
        {
            // The advert as it stood, wired as a requested one, without a request or its trace line.
            (NewInterstitial() as HouseInterstitial)?.Restore(state.Advert);
        }
    }

    /// <summary>For tests only: back to the values a new process starts with.</summary>
    internal static void ResetForTests() => Restore(Initial);

    internal static int IndexOfField(string name)
    {
        for (int i = 0; i < Fields.Count; i++)
        {
            if (Fields[i].Name == name)
            {
                return i;
            }
        }

        throw new ArgumentException($"Game has no state field '{name}'", nameof(name));
    }

    private static GameField Bool(string name, Func<bool> read, Action<bool> write) =>
        new(name, GameFieldKind.Bool, 1, () => new[] { read() ? 1 : 0 }, v => write(v[0] != 0));

    private static GameField Int(string name, Func<int> read, Action<int> write) =>
        new(name, GameFieldKind.Int, 1, () => new[] { read() }, v => write(v[0]));

    private static int[] Flatten(int[,] grid)
    {
        var flat = new int[grid.Length];
        Buffer.BlockCopy(grid, 0, flat, 0, flat.Length * sizeof(int));
        return flat;
    }

    private static int[,] Grid(int[] flat, int rows, int columns)
    {
        var grid = new int[rows, columns];
        Buffer.BlockCopy(flat, 0, grid, 0, Math.Min(flat.Length, grid.Length) * sizeof(int));
        return grid;
    }
}
