/*
 * Builds a static thank-you card on one canvas: two lines of text and a button whose click runs
 * CreditsPanel.Play, which loads a level scene. Definition only pairs the name with the Build
 * delegate, so no object is made until that delegate is run.
 */
using System.Numerics;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Hud;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;

namespace QuadShot.Gameplay.Scenes;

/// <summary>A thank-you card with a button that goes on to the level reached. Only --scene opens it.</summary>
public static class CreditsScene
{
    public const string Name = "Credits";

    public static SceneDefinition Definition() => new(Name, Build);

    private static void Build(Scene scene)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        scene.MainCamera = cameraObject.AddComponent<Camera>();

        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        // Added before the button exists because the button's click handler is bound to this
        // instance's Play below.
        var panel = canvas.AddComponent<CreditsPanel>();

        var title = scene.CreateObject("Thanks", canvas);
        // Positions here are fixed numbers, not scaled to the screen; x = 360 is the middle of the
        // 720-wide design that MenuUi also uses.
        title.LocalPosition = new Vector3(360f, 820f, 0f);
        title.AddComponent(new Text { Value = "Thank you for playing Quad Shot!", FontSize = 40f, Size = new Vector2(680f, 80f) });

        var line = scene.CreateObject("Line", canvas);
        line.LocalPosition = new Vector3(360f, 720f, 0f);
        line.AddComponent(new Text { Value = "Made with our own engine, art and sound.", FontSize = 28f, Size = new Vector2(680f, 60f) });

        var button = scene.CreateObject("Play", canvas);
        button.LocalPosition = new Vector3(360f, 480f, 0f);
        var b = button.AddComponent(new Button { Size = new Vector2(320f, 110f) });
        b.OnClick = panel.Play;
        // The button and its face each carry their own size, so change both together.
        button.AddComponent(new Image { Sprite = new Sprite(SpriteNames.ButtonFace), Size = new Vector2(320f, 110f) });
        var label = scene.CreateObject("Label", button);
        label.AddComponent(new Text { Value = "PLAY", FontSize = 44f, Size = new Vector2(300f, 90f) });
    }
}
