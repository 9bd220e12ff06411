using System.Text.Json;
using QuadShot.Desktop.Cli;
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Hud;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;

namespace QuadShot.Tests.Reliability;

/// <summary>
/// The whole game from its command line, in this process (headless, a trace file beside the data folder), and what
/// its trace says: the scenes it loaded, its log lines and its attempts.
/// </summary>
internal sealed class GameRun
{
    private GameRun(int code, string error, List<JsonElement> records)
    {
        Code = code;
        Error = error;
        Records = records;
    }

    public int Code { get; }

    public string Error { get; }

    public List<JsonElement> Records { get; }

    public IEnumerable<string> Scenes => Of("scene", "name");

    /// <summary>Scene loads as (frame, name).</summary>
    public IEnumerable<(long Frame, string Name)> SceneLoads =>
        Records.Where(r => Kind(r) == "scene").Select(r => (r.GetProperty("frame").GetInt64(), r.GetProperty("name").GetString()!));

    /// <summary>Ended attempts as (frame, scene, result).</summary>
    public IEnumerable<(long Frame, string Scene, string Result)> AttemptEnds =>
        Records.Where(r => Kind(r) == "attempt").Select(r => (r.GetProperty("frame").GetInt64(), r.GetProperty("scene").GetString()!, r.GetProperty("result").GetString()!));

    public IEnumerable<string> Errors => Records.Where(r => Kind(r) == "log" && r.GetProperty("level").GetString() == "error").Select(r => r.GetProperty("text").GetString()!);

    /// <summary>Ended attempts as "scene result".</summary>
    public IEnumerable<string> Attempts => Records.Where(r => Kind(r) == "attempt").Select(r => r.GetProperty("scene").GetString() + " " + r.GetProperty("result").GetString());

    /// <summary>Runs the game with the given options plus --headless and --trace; the caller resets the game's statics.</summary>
    public static GameRun Start(string traceFile, params string[] args)
    {
        Game.ResetForTests();
        var error = new StringWriter();
        int code = GameRunner.Run(args.Concat(new[] { "--headless", "--trace", traceFile }).ToArray(), TextWriter.Null, error);
        return FromTrace(traceFile, code, error.ToString());
    }

    /// <summary>What a trace file written by a finished run says.</summary>
    public static GameRun FromTrace(string traceFile, int code = 0, string error = "")
    {
        var records = new List<JsonElement>();
        if (File.Exists(traceFile))
        {
            foreach (var line in File.ReadLines(traceFile))
            {
                records.Add(JsonDocument.Parse(line).RootElement.Clone());
            }
        }

        return new GameRun(code, error, records);
    }

    public int ErrorsContaining(string fragment) => Errors.Count(e => e.Contains(fragment, StringComparison.Ordinal));

    private IEnumerable<string> Of(string kind, string field) =>
        Records.Where(r => Kind(r) == kind).Select(r => r.GetProperty(field).GetString()!);

    private static string? Kind(JsonElement r) => r.GetProperty("kind").GetString();
}
