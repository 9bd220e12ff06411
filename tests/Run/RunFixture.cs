using QuadShot.Gameplay.Content;
using System.Globalization;
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Core;
using QuadShot.Gameplay.Gate;
using QuadShot.Gameplay.Levels;
using QuadShot.Gameplay.Menu;
using QuadShot.Gameplay.Run;
using QuadShot.Gameplay.Scenes;
using QuadShot.Gameplay.Templates;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Input;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.UI;
using QuadShot.Testing;

namespace QuadShot.Tests.Run;


/// <summary>
/// A level scene made by the game's own level builder from a small level written here: one target for each slot set
/// given, in that order, five units apart (each segment group has its target at its start and a trailing gap of four
/// path points), so the tests can meet the targets one by one.
/// </summary>
internal sealed class RunFixture
{
    private const int GapPoints = 4;

    public RunFixture(params string[] targets)
        : this(5f, targets)
    {
    }

    public RunFixture(float speed, params string[] targets)
        : this(speed, false, targets)
    {
    }

    public RunFixture(float speed, bool tack, params string[] targets)
        : this(speed, tack, 1f / 60f, targets)
    {
    }

    public RunFixture(float speed, bool tack, float step, params string[] targets)
        : this(null, speed, tack, step, targets)
    {
    }

    /// <param name="gameState">Sets the game-wide state the set-up reads (the scoreboard row, retries) before the first frame.</param>
    public RunFixture(Action gameState, float speed, params string[] targets)
        : this(gameState, speed, false, 1f / 60f, targets)
    {
    }

    /// <param name="gameState">Sets the game-wide state the set-up reads before the first frame.</param>
    /// <param name="tack">The level's screenshot mode.</param>
    /// <param name="step">The headless host's fixed step, in seconds.</param>
    public RunFixture(Action? gameState, float speed, bool tack, float step, params string[] targets)
    {
        Game.ResetForTests();
        gameState?.Invoke();
        var level = Level(speed, tack, targets);
        World = WorldBuilder.New()
            .WithDevices(Devices.Devices, Devices.Clients)
            .WithTemplates()
            .WithScenes(new SceneDefinition("T1", s => LevelSceneBuilder.Build(s, level)), new SceneDefinition("T2", s => LevelSceneBuilder.Build(s, level)))
            .Start("T1");
        Host = new HeadlessHost(World, step);
        Host.InputScript = (input, _) => Script?.Invoke(input);

        // The level's layout and the run set-up are the scene's first frame.
        Frames(1);
    }

    public World World { get; }

    public RunDevices Devices { get; } = new();

    public HeadlessHost Host { get; }

    public Action<InputState>? Script { get; set; }

    public Scene Scene => World.Scene;

    public Corona Corona => Scene.GetRoot(IndexOfRoot("World")).GetChild(0).GetComponent<Corona>()!;

    /// <summary>The start gate as the set-up made it (it stays reachable after the gate has gone).</summary>
    public TapToStart Gate { get; private set; } = null!;

    public GameObject[] Buttons => Corona.TxM;

    /// <summary>The level's targets in path order (a removed target stays in the list and counts as none).</summary>
    public List<GameObject> Targets { get; } = new();

    public MemoryLog Log => (MemoryLog)World.Devices.Log;

    public RecordingVibration Vibration => (RecordingVibration)World.Devices.Vibration;

    /// <summary>Whole frames that take at least the given game time at the present time scale.</summary>
    public int FramesFor(float seconds) => (int)MathF.Ceiling((seconds / (World.Time.TimeScale * Host.Step)) - 1e-4f);

    /// <summary>Steps until the player's next volley is due in the coming frame (the held fingers fire none before).</summary>
    public void UntilVolleyDue()
    {
        while (!(Corona.time < World.Time.GameTime + (Host.Step * World.Time.TimeScale)))
        {
            Frames(1);
        }
    }

    public void Frames(int n)
    {
        Host.Run(n);
        if (Gate == null && Corona.TapToStart != null)
        {
            Gate = Corona.TapToStart.GetComponent<TapToStart>()!;
            CollectTargets();
        }
    }

    /// <summary>Fingers at the centres of the given quadrants.</summary>
    public void Hold(params int[] slots) => Script = input =>
    {
        foreach (int s in slots)
        {
            input.HoldFinger(s, Quadrants.Centre(s, 720, 1280));
        }
    };

    public void Lift() => Script = null;

    /// <summary>Skips the gate: the start flag is up, so the next frame starts the run.</summary>
    public void StartRun()
    {
        Game.StartGame = true;
        Frames(1);
    }

    /// <summary>
    /// The level file: one segment group per target, twenty segments a group. Only the first template holds a target
    /// (the start of every group); the last holds the four path points that each group's trailing gap empties.
    /// </summary>
    public static LevelData Level(float speed, bool tack, string[] targets)
    {
        var names = string.Join(",", targets.Select(t => "\"" + t + "\""));
        var gaps = string.Join(",", targets.Select(_ => GapPoints.ToString(CultureInfo.InvariantCulture)));
        var segments = new List<string> { "{\"Targets\": [[0, 0, 0]]}" };
        segments.AddRange(Enumerable.Repeat("{\"Targets\": []}", 18));
        segments.Add("{\"Targets\": [[0, 0, -3], [0, 0, -2], [0, 0, -1], [0, 0, 0]]}");
        string json = string.Create(CultureInfo.InvariantCulture, $$"""
            {"Part": 20, "Speed": {{speed}}, "tack": {{(tack ? "true" : "false")}}, "Name": [{{names}}], "Space": [{{gaps}}], "Segments": [{{string.Join(",", segments)}}]}
            """);
        var parsed = LevelParser.Parse("fixture.json", System.Text.Encoding.UTF8.GetBytes(json));
        return parsed.Level ?? throw new InvalidOperationException(string.Join("; ", parsed.Problems));
    }

    private int IndexOfRoot(string name)
    {
        for (int i = 0; i < Scene.RootCount; i++)
        {
            if (Scene.GetRoot(i).Name == name)
            {
                return i;
            }
        }

        throw new InvalidOperationException("no root " + name);
    }

    private void CollectTargets()
    {
        var moving = Corona.MovingPart!;
        for (int s = 0; s < moving.ChildCount; s++)
        {
            var segment = moving.GetChild(s);
            for (int t = 0; t < segment.ChildCount; t++)
            {
                if (segment.GetChild(t).Tag == "C" && !segment.GetChild(t).IsRemovalPending)
                {
                    Targets.Add(segment.GetChild(t));
                }
            }
        }
    }
}
