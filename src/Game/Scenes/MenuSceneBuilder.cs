using System.Numerics;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Editor;
using QuadShot.Gameplay.Hud;
using QuadShot.Gameplay.Levels;
using QuadShot.Gameplay.Menu;
using QuadShot.Gameplay.Services.Clients;
using QuadShot.Platform.Animations;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;

namespace QuadShot.Gameplay.Scenes;

/// <summary>
/// The menu scene: a camera, the loading spinner in front of it, and one canvas whose root carries the
/// <see cref="StartMenu"/>, its "Settings" and "Return" clips (they show and hide the settings view) and the loading
/// bar, label and controls.
/// </summary>
internal static class MenuSceneBuilder
{
    /// <summary>Seconds the loading bar takes.</summary>
    public const float LoadingTime = 3f;

    internal const int SettingsControl = 6;
    internal const int SettingsView = 7;

    public static void Build(Scene scene, bool tutorial = false, bool practice = false)
    {
        var world = scene.World;
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.LocalPosition = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Background = MenuUi.Night;
        scene.MainCamera = camera;
        Spinner(scene);
        scene.Instantiate(Canvas(world, tutorial, practice), null);
    }

    /// <summary>The spinner turns copies of a piece about its own centre; the piece's dot stands off it, so they ring.</summary>
    private static void Spinner(Scene scene)
    {
        var spinner = scene.CreateObject("spinner");
        spinner.LocalPosition = new Vector3(0f, -0.4f, 0f);
        var piece = scene.CreateObject("piece", spinner);
        var dot = scene.CreateObject("dot", piece);
        dot.LocalPosition = new Vector3(0f, 1.1f, 0f);
        var sprite = dot.AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite(SpriteNames.Spark);
        sprite.Color = MenuUi.Accent;
        sprite.Size = new Vector2(0.22f, 0.22f);
        spinner.AddComponent<loading>().L = piece;
    }

    private static GameObject Canvas(World world, bool tutorial, bool practice)
    {
        var ui = new MenuUi(world.Screen.Width, world.Screen.Height);
        var root = new GameObject("Menu");
        root.AddComponent<Canvas>();
        var menu = root.AddComponent<StartMenu>();
        menu.masterMixer = world.Mixer;
        menu.t = LoadingTime;

        // The tutorial overlay is the developer's choice (--tutorial); a new player meets the practice card instead.
        menu.Hand = tutorial;
        if (practice)
        {
            root.AddComponent<PracticeStart>();
        }

        // No backdrop: the camera's background shows, and the spinner with it.
        ui.Label(root, "title", 360f, 1040f, "QUAD SHOT", 88f, MenuUi.Accent); // 0
        ui.Label(root, "tagline", 360f, 950f, "Hold the quadrants of each target's colours", 28f, MenuUi.Ink); // 1
        ui.Label(root, "keys", 360f, 895f, Keys(world.Devices), 24f, MenuUi.Dim); // 2
        ui.Image(root, "bar back", 360f, 260f, 600f, 36f, SpriteNames.White, MenuUi.Face); // 3
        var bar = ui.Image(root, "bar", 360f, 260f, 600f, 36f, SpriteNames.White, MenuUi.Accent); // 4
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        menu.image = bar;
        menu.text = ui.Label(root, "label", 360f, 320f, "", 30f, MenuUi.Ink); // 5
        ui.Button(root, "settings", 360f, 140f, 260f, 80f, "Settings", menu.Settings); // 6

        var view = MenuUi.Node("settings view", root, Vector3.Zero); // 7
        view.SetActive(false);
        ui.Image(view, "backdrop", 360f, 640f, 720f, 1280f, SpriteNames.Panel, MenuUi.Night.WithAlpha(0.95f));
        ui.Label(view, "title", 360f, 900f, "Settings", 60f, MenuUi.Ink);
        ui.Label(view, "volume", 360f, 770f, "Volume", 34f, MenuUi.Dim);
        var slider = MenuUi.Node("slider", view, ui.At(360f, 700f)).AddComponent<Slider>();
        slider.Size = ui.Size(520f, 44f);
        slider.OnValueChanged = menu.sound;
        menu.SoundSlider = slider;
        ui.Button(view, "privacy", 360f, 540f, 400f, 90f, "Privacy policy", menu.PrivacyPolicy);
        ui.Button(view, "return", 360f, 400f, 260f, 90f, "Return", menu.Return);

        // Beside what the view has always held, last so that its children keep their places.
        var keys = ui.Button(view, "keys", 360f, 270f, 400f, 90f, KeyBindingCard.Title, menu.Play);
        keys.OnClick = keys.GameObject.AddComponent<KeysButton>().Open;
        var howTo = ui.Button(view, "how to play", 360f, 140f, 400f, 90f, PracticeCard.Title, menu.Play);
        howTo.OnClick = howTo.GameObject.AddComponent<PracticeButton>().Open;
        var editor = ui.Button(view, "editor", 360f, 1160f, 340f, 76f, EditorCard.Control, menu.Play);
        editor.OnClick = editor.GameObject.AddComponent<EditorButton>().Open;

        AddClips(root.AddComponent<Animation>());
        return root;
    }

    internal static string Keys(Devices d) =>
        $"Keys: {KeyLabels.Of(d, 2)} and {KeyLabels.Of(d, 3)} above, {KeyLabels.Of(d, 1)} and {KeyLabels.Of(d, 0)} below";

    private static void AddClips(Animation animation)
    {
        // An active key holds from just after its time, so the last key sits before the clip's end.
        var show = new AnimationClip("Settings", 0.25f, WrapMode.Once)
            .Curve(Child(SettingsView), AnimatedProperty.Active, new Keyframe(0f, On))
            .Curve(Child(SettingsControl), AnimatedProperty.Active, new Keyframe(0f, Off))
            .Curve(Child(SettingsView) + "/0", AnimatedProperty.Color, Fade(0f, 0.95f, 0.25f));
        var hide = new AnimationClip("Return", 0.25f, WrapMode.Once)
            .Curve(Child(SettingsView), AnimatedProperty.Active, new Keyframe(0f, On), new Keyframe(0.24f, Off))
            .Curve(Child(SettingsControl), AnimatedProperty.Active, new Keyframe(0f, Off), new Keyframe(0.24f, On))
            .Curve(Child(SettingsView) + "/0", AnimatedProperty.Color, Fade(0.95f, 0f, 0.24f));
        animation.AddClip(show);
        animation.AddClip(hide);
        animation.Clip = null;
    }

    private static readonly Vector4 On = new(1f, 0f, 0f, 0f);
    private static readonly Vector4 Off = Vector4.Zero;

    private static string Child(int index) => index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static Keyframe[] Fade(float from, float to, float time)
    {
        var c = MenuUi.Night;
        return new[] { new Keyframe(0f, new Vector4(c.R, c.G, c.B, from)), new Keyframe(time, new Vector4(c.R, c.G, c.B, to)) };
    }
}
