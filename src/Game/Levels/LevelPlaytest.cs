using QuadShot.Gameplay.Layout;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Run;
using QuadShot.Gameplay.Scenes;
using QuadShot.Gameplay.Services.Clients;
using QuadShot.Gameplay.Templates;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;

namespace QuadShot.Gameplay.Levels;

/// <summary>How one attempt of the bot ended.</summary>
internal enum PlayOutcome
{
    Won,
    Failed,

    /// <summary>Neither won nor failed within the time the path should take.</summary>
    Stuck,
}

/// <summary>One attempt of the bot at a rotation; for a failure, the target that got through and where it came from.</summary>
internal sealed record BotAttempt(int Rotation, PlayOutcome Outcome, long Frame, string Scene, PlacedTarget? Target, string? Error)
{
    public string Short => Outcome switch
    {
        PlayOutcome.Won => $"r{Rotation} won",
        PlayOutcome.Failed => $"r{Rotation} failed@{Frame}",
        _ => $"r{Rotation} stuck",
    };
}

/// <summary>
/// Plays a level headless with the bot, one attempt per call, in a world of its own built as a level scene is built
/// in the game (the game's templates, the level's scene from its checked data). The layout's rotation is the game-wide
/// counter <c>Game.RET</c> at the scene's start, so each attempt sets it first. Uses the game's static state: not for
/// a process that is also playing.
/// </summary>
internal sealed class LevelPlaytest
{
    /// <summary>Time allowed beyond the path's own length, for the gate and a slow start.</summary>
    private const float SlackSeconds = 30f;

    private readonly LevelData _level;
    private readonly string _scene;
    private readonly PlaytestLog _log = new();
    private readonly World _world;

    public LevelPlaytest(LevelData level)
    {
        _level = level;
        _scene = level.File.EndsWith(".json", StringComparison.Ordinal) ? level.File[..^5] : level.File;
        _world = WorldBuilder.New()
            .InMemory(_log)
            .WithTemplates()
            .WithScenes(new SceneDefinition(_scene, s => LevelSceneBuilder.Build(s, _level)))
            .Build();
    }

    /// <summary>One attempt at a rotation, by the built-in bot or, when given, by the human bot.</summary>
    public BotAttempt Play(int rotation, HumanBot? human = null)
    {
        Game.ResetForTests();
        Game.level = new[] { 1, 1, 1 };
        int difficulty = Array.IndexOf(LevelLimits.Letters, _scene.Length > 0 ? _scene[..1] : "");
        if (difficulty >= 0 && int.TryParse(_scene.AsSpan(1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int number))
        {
            Game.emh = difficulty;
            Game.level[difficulty] = number;
        }

        Game.RET = rotation;
        _log.Clear();
        _world.Scenes.LoadImmediately(_scene);
        var scene = _world.Scene;
        var corona = scene.FindComponent<Corona>();
        if (corona == null)
        {
            return new BotAttempt(rotation, PlayOutcome.Stuck, 0, _scene, null, "the level scene has no player");
        }

        var host = new HeadlessHost(_world);
        host.InputScript = human == null ? (input, _) => Bot.Describe(_world, input) : (input, _) => human.Describe(_world, input);
        long first = _world.Time.FrameCount;
        float limit = (LevelPlan.Of(_level, rotation).Seconds + SlackSeconds) / host.Step;
        for (long f = 1; f <= limit && ReferenceEquals(_world.Scene, scene); f++)
        {
            host.Frame();
            if (corona.Ended)
            {
                break;
            }
        }

        long frame = _world.Time.FrameCount - first;
        string? error = _log.FirstError;
        return corona.Outcome switch
        {
            null => new BotAttempt(rotation, PlayOutcome.Stuck, frame, _scene, null, error),
            { Won: true } => new BotAttempt(rotation, PlayOutcome.Won, frame, _scene, null, error),
            { Missed: var missed } => new BotAttempt(rotation, PlayOutcome.Failed, frame, _scene, Locate(missed, rotation), error),
        };
    }

    /// <summary>The failed target as a target of the multiplied level: which segment, template and index it is.</summary>
    private PlacedTarget? Locate(MissedTarget? missed, int rotation)
    {
        if (missed == null || missed.Segment < 0 || missed.Index < 0)
        {
            return null;
        }

        foreach (var t in LevelPlan.Of(_level, rotation).Targets)
        {
            if (t.Segment == missed.Segment && t.Index == missed.Index)
            {
                return t;
            }
        }

        return null;
    }
}
