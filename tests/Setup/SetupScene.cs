using System.Numerics;

namespace QuadShot.Tests.Setup;

/// <summary>
/// A level scene by hand: a canvas, the player with its trigger under a level root, a moving part with segments made
/// here, the run templates registered and small stand-ins for the settings panel and the tutorial overlay.
/// </summary>
internal sealed class SetupScene
{
    public SetupScene(int width = 720, int height = 1280)
    {
        World = TestWorld.Create(width, height);
        HudTemplates.Register(World);
        var panel = new GameObject("Settings") { LocalPosition = new Vector3(660, 1220, 0) };
        panel.AddComponent<SettingsButton>();
        World.Templates.Register(HudTemplates.SettingsPath, panel);
        World.Templates.Register(HudTemplates.HandPath, new GameObject("hand"));

        Scene = World.Scene;
        Layers.Apply(Scene.Physics);
        Canvas = Scene.CreateObject("Canvas");
        Canvas.AddComponent<Canvas>();
        var level = Scene.CreateObject("Level");
        Player = Scene.CreateObject("Corona", level);
        Player.Layer = Layers.Player;
        Trigger = Player.AddComponent<CapsuleCollider>();
        Moving = Scene.CreateObject("MovingPart", level);
        Corona = Player.AddComponent<Corona>();
        Corona.Canvas = Canvas;
        Corona.MovingPart = Moving;
        Corona.Sprites = new Sprite[4];
        for (int d = 0; d < 4; d++)
        {
            Corona.Sprites[d] = new Sprite(SpriteNames.Colour[d]);
        }
    }

    public World World { get; }

    public Scene Scene { get; }

    public GameObject Canvas { get; }

    public GameObject Player { get; }

    public CapsuleCollider Trigger { get; }

    public GameObject Moving { get; }

    public Corona Corona { get; }

    public TapToStart Gate => Corona.TapToStart!.GetComponent<TapToStart>()!;

    /// <summary>A segment under the moving part with one target per local position, each built like a level's target.</summary>
    public GameObject Segment(string name, params Vector3[] targets)
    {
        var g = Scene.CreateObject(name, Moving);
        for (int j = 0; j < targets.Length; j++)
        {
            Target(g, "t" + j, targets[j]);
        }

        return g;
    }

    /// <summary>A segment of n targets one unit apart along z.</summary>
    public GameObject Segment(string name, int n)
    {
        var at = new Vector3[n];
        for (int j = 0; j < n; j++)
        {
            at[j] = new Vector3(0, 0, j);
        }

        return Segment(name, at);
    }

    /// <summary>Lays out the level with a layout component, as a level scene's start does.</summary>
    public Home Layout(int part, string[] names, int[] spaces, float speed = 5f)
    {
        var home = AddHome(part, names, spaces, speed);
        home.LayOut();
        return home;
    }

    /// <summary>The level's layout component, left for the scene's start.</summary>
    public Home AddHome(int part, string[] names, int[] spaces, float speed = 5f)
    {
        var home = Scene.CreateObject("Home").AddComponent<Home>();
        home.corona = Player;
        home.Moving = Moving;
        home.Part = part;
        home.Name = names;
        home.Space = spaces;
        home.Speed = speed;
        return home;
    }

    /// <summary>Applies the removals queued this frame, as the end of the frame does.</summary>
    public void EndFrame() => Scene.ApplyRemovals();

    private void Target(GameObject segment, string name, Vector3 at)
    {
        var t = Scene.CreateObject(name, segment);
        t.LocalPosition = at;
        t.Layer = Layers.Target;
        t.AddComponent<SphereCollider>().Radius = 0.1f;
        t.AddComponent<SpriteRenderer>().Enabled = false;
        for (int h = 0; h < 3; h++)
        {
            var holder = Scene.CreateObject("holder" + h, t);
            holder.SetActive(false);
            for (int c = 0; c < h + 2; c++)
            {
                Scene.CreateObject("c" + c, holder).AddComponent<SpriteRenderer>();
            }
        }
    }
}
