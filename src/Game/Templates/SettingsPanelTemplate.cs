using System.Numerics;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Menu;
using QuadShot.Gameplay.Scenes;
using QuadShot.Platform.Animations;
using QuadShot.Platform.Audio;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;

namespace QuadShot.Gameplay.Templates;

/// <summary>
/// "Perfab/SettingsButton": the settings button at the top, clear of the corners' key hints (the root, which carries the panel's
/// behaviour, clips and close sound) and `Back`, the panel with the switches, the difficulty buttons and the
/// privacy-policy button. The panel puts `Back` at its own x when it starts, so `Back`'s children are laid out
/// relative to that point.
/// </summary>
internal static class SettingsPanelTemplate
{
    public const string Path = HudTemplates.SettingsPath;
    private const float OpenTime = 0.3f;

    public static GameObject Build(World world)
    {
        var ui = new MenuUi(world.Screen.Width, world.Screen.Height);
        var rootAt = ui.At(360f, 1228f);
        var root = new GameObject("SettingsButton") { LocalPosition = rootAt };
        var panel = root.AddComponent<SettingsButton>();
        panel.audioMixer = world.Mixer;

        var face = root.AddComponent<Image>();
        face.Sprite = new Sprite(SpriteNames.ButtonFace);
        face.Color = MenuUi.Face;
        face.Size = ui.Size(150f, 64f);
        var gear = root.AddComponent<Button>();
        gear.Size = ui.Size(150f, 64f);
        gear.OnClick = panel.OpenAndClose;
        root.AddComponent<AudioSource>().Clip = new AudioClip(SoundNames.Close, 0.25f);
        AddClips(root.AddComponent<Animation>());

        // Child 0: the button's caption, the part the clips pulse.
        ui.Label(root, "caption", 0f, 0f, "Settings", 24f, MenuUi.Ink);

        // Child 1: the panel. Its children are placed in screen terms: origin = where Back stands once started.
        var back = MenuUi.Node("Back", root, new Vector3(rootAt.X, 0f, 0f));
        back.SetActive(false);
        var origin = new Vector3(rootAt.X * 2f, rootAt.Y, 0f);
        // The backdrop leaves the top strip clear, so the button that closes the panel stays in sight.
        ui.Image(back, "backdrop", 360f, 590f, 720f, 1180f, SpriteNames.Panel, MenuUi.Night.WithAlpha(0.92f), origin);
        ui.Label(back, "title", 360f, 1040f, "Settings", 60f, MenuUi.Ink, origin);

        var sound = ui.Button(back, "Sound", 210f, 880f, 280f, 110f, "Sound", panel.SettingsAudios, origin);
        panel.SettingsAudiosClosed = OffMarker(ui, sound.GameObject);
        var vibration = ui.Button(back, "Vibration", 510f, 880f, 280f, 110f, "Vibration", panel.SettingsVibration, origin);
        panel.SettingsVibrationClosed = OffMarker(ui, vibration.GameObject);

        ui.Label(back, "difficulty", 360f, 720f, "Difficulty", 34f, MenuUi.Dim, origin);
        string[] names = { "Easy", "Middle", "Hard" };
        Action[] picks = { panel.EasyMode, panel.MiddleMode, panel.HardMode };
        for (int i = 0; i < 3; i++)
        {
            var marker = new GameObject("selected");
            var ring = marker.AddComponent<Image>();
            ring.Sprite = new Sprite(SpriteNames.Marker);
            ring.Color = MenuUi.Accent;
            ring.Size = ui.Size(200f, 100f);
            marker.SetActive(false);
            panel.emh[i] = ui.Button(back, names[i], 150f + (i * 210f), 620f, 190f, 90f, names[i], picks[i], origin, marker).GameObject;
        }

        ui.Button(back, "Privacy", 360f, 440f, 400f, 90f, "Privacy policy", panel.PrivacyPolicy, origin);
        ui.Label(back, "hint", 360f, 300f, "Press Settings above to close", 26f, MenuUi.Dim, origin);
        panel.Back = back;
        return root;
    }

    /// <summary>The marker shown while a switch is off, over its button.</summary>
    private static GameObject OffMarker(MenuUi ui, GameObject button)
    {
        var marker = MenuUi.Node("off", button, ui.At(0f, -36f));
        var label = marker.AddComponent<Text>();
        label.Value = "OFF";
        label.FontSize = ui.Font(26f);
        label.Color = MenuUi.Warning;
        label.Size = ui.Size(120f, 34f);
        marker.SetActive(false);
        return marker;
    }

    /// <summary>Both clips hold the panel busy while they play, through the behaviour's "SetBusy".</summary>
    private static void AddClips(Animation animation)
    {
        var pulse = new[]
        {
            new Keyframe(0f, new Vector4(1f, 1f, 1f, 0f)),
            new Keyframe(OpenTime * 0.4f, new Vector4(0.8f, 0.8f, 1f, 0f)),
            new Keyframe(OpenTime, new Vector4(1f, 1f, 1f, 0f)),
        };
        var open = new AnimationClip(SettingsButton.OpenClip, OpenTime, WrapMode.Once)
            .Curve("0", AnimatedProperty.LocalScale, pulse)
            .Curve(
                "1/0",
                AnimatedProperty.Color,
                new Keyframe(0f, Rgba(MenuUi.Night, 0f)),
                new Keyframe(OpenTime, Rgba(MenuUi.Night, 0.92f)))
            .Event(0.0001f, SettingsButton.BusyEvent, 1)
            .Event(OpenTime, SettingsButton.BusyEvent, 0);
        var close = new AnimationClip(SettingsButton.CloseClip, OpenTime, WrapMode.Once)
            .Curve("0", AnimatedProperty.LocalScale, pulse)
            .Event(0.0001f, SettingsButton.BusyEvent, 1)
            .Event(OpenTime, SettingsButton.BusyEvent, 0);
        animation.AddClip(open);
        animation.AddClip(close);
        animation.Clip = null;
    }

    private static Vector4 Rgba(Color c, float a) => new(c.R, c.G, c.B, a);
}
