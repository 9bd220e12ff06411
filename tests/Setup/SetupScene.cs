using System.Globalization;
using System.Numerics;
using System.Text;
using QuadShot.Gameplay.Gate;
using QuadShot.Gameplay.Layout;
using QuadShot.Gameplay.Levels;
using QuadShot.Gameplay.Run;
using QuadShot.Gameplay.Scenes;
using QuadShot.Gameplay.Templates;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.UI;
using QuadShot.Testing;
using QuadShot.Tests.Engine;
using QuadShot.Tests.Support;

namespace QuadShot.Tests.Setup;

/// <summary>
/// A level scene made by the game's own level builder from a level written in the test, with the real run and menu
/// templates registered. Nothing runs until the test asks: <see cref="FirstFrame"/> plays the scene's first frame
/// (the layout, then the run set-up, then the rest of the frame); <see cref="StartStep"/> runs only the layout and
/// the set-up it starts, so a test can see the removals they queue before <see cref="EndFrame"/> applies them.
/// </summary>
internal sealed class SetupScene
{
    public const int Templates = 20;

    public SetupScene(LevelData level, int width = 720, int height = 1280)
    {
        World = TestWorld.Create(width, height);
        HudTemplates.Register(World);
        MenuContent.Register(World);
        World.Scenes.SetBuild(new[] { new SceneDefinition("Level", s => LevelSceneBuilder.Build(s, level)) });
        World.Scenes.LoadImmediately("Level");
        Home = Scene.FindComponent<Home>()!;
    }

    public World World { get; }

    public Scene Scene => World.Scene;

    /// <summary>The level's layout component, holding the level's values as the builder gave them.</summary>
    public Home Home { get; }

    public GameObject Player => Home.corona;

    public Corona Corona => Player.GetComponent<Corona>()!;

    public CapsuleCollider Trigger => Player.GetComponent<CapsuleCollider>()!;

    public GameObject Moving => Home.Moving;

    public GameObject Canvas => Corona.Canvas;

    public TapToStart Gate => Corona.TapToStart!.GetComponent<TapToStart>()!;

    public MemoryLog Log => (MemoryLog)World.Devices.Log;

    public void FirstFrame() => new HeadlessHost(World).Frame();

    /// <summary>The scene's start step on its own: the layout, which ends by starting the run set-up.</summary>
    public void StartStep() => Home.LayOut();

    /// <summary>Applies the removals queued this frame, as the end of the frame does.</summary>
    public void EndFrame() => Scene.ApplyRemovals();

    /// <summary>
    /// A level file written from the given values and read by the game's parser; a level it refuses fails the test
    /// with the parser's problems.
    /// </summary>
    public static LevelData Level(int part, string[] names, int[] spaces, Vector3[][] templates, float speed = 5f)
    {
        var json = new StringBuilder();
        json.Append(CultureInfo.InvariantCulture, $"{{\"Part\": {part}, \"Speed\": {speed}, \"Name\": [");
        json.AppendJoin(", ", names.Select(n => "\"" + n + "\""));
        json.Append("], \"Space\": [").AppendJoin(", ", spaces).Append("], \"Segments\": [");
        json.AppendJoin(", ", templates.Select(t => "{\"Targets\": [" + string.Join(", ", t.Select(Position)) + "]}"));
        json.Append("]}");
        var parsed = LevelParser.Parse("setup.json", Encoding.UTF8.GetBytes(json.ToString()));
        return parsed.Level ?? throw new InvalidOperationException(string.Join("; ", parsed.Problems));
    }

    /// <summary>
    /// A level the parser refuses (no target in the first template, names that are not slot sets, too few gaps, fewer
    /// than 20 segments), for the layout's and the set-up's own guards against a scene built some other way. The file
    /// format cannot hold it, so it is made with the level type's constructor, which only the parser calls in the game;
    /// the scene still comes from the level builder.
    /// </summary>
    public static LevelData Unchecked(int part, string[] names, int[] spaces, Vector3[][] templates, float speed = 5f) =>
        new("unchecked.json", part, speed, names, spaces, false, templates);

    /// <summary>A level of one slot set: twenty segments, the first with the given number of targets, the rest empty.</summary>
    public static LevelData OneSet(string name, int targets = 1) =>
        Level(Templates, new[] { name }, new[] { 0 }, Only((0, Row(targets))));

    /// <summary>The 20 templates, each from its number.</summary>
    public static Vector3[][] Each(Func<int, Vector3[]> template)
    {
        var t = new Vector3[Templates][];
        for (int i = 0; i < Templates; i++)
        {
            t[i] = template(i);
        }

        return t;
    }

    /// <summary>The 20 templates, empty but for the ones given.</summary>
    public static Vector3[][] Only(params (int Template, Vector3[] Targets)[] filled) =>
        Each(i => filled.FirstOrDefault(f => f.Template == i).Targets ?? Array.Empty<Vector3>());

    /// <summary>n targets one unit apart along z, ending at the template's origin, as the level files place them.</summary>
    public static Vector3[] Row(int n)
    {
        var at = new Vector3[n];
        for (int j = 0; j < n; j++)
        {
            at[j] = new Vector3(0, 0, j - (n - 1));
        }

        return at;
    }

    private static string Position(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"[{v.X}, {v.Y}, {v.Z}]");
}
