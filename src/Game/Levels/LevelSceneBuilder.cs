using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Hud;
using QuadShot.Gameplay.Layout;
using QuadShot.Gameplay.Menu;
using QuadShot.Gameplay.Run;
using QuadShot.Gameplay.Templates;
using QuadShot.Platform.Audio;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;

namespace QuadShot.Gameplay.Levels;

/// <summary>
/// Builds a level scene from a checked level: camera, canvas, the "World" parent with the player and the moving part
/// holding the 20 segment templates, and the layout component that starts everything.
/// </summary>
public static class LevelSceneBuilder
{
    public static void Build(Scene scene, LevelData level)
    {
        Layers.Apply(scene.Physics);

        // Home is the first behaviour of the scene, so its start step (the layout, then the run set-up) runs before
        // any other behaviour starts and reads what the set-up makes.
        var homeObject = scene.CreateObject("Home");
        var home = homeObject.AddComponent<Home>();

        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.LocalPosition = LevelGeometry.CameraPosition;
        cameraObject.LocalRotation = MathUtil.Euler(LevelGeometry.CameraPitch, 0f, 0f);
        scene.MainCamera = cameraObject.AddComponent(new Camera { FieldOfView = LevelGeometry.CameraFieldOfView });

        // The level's music plays from the camera; a failed attempt stops it there.
        cameraObject.AddComponent(new AudioSource { Clip = new AudioClip(SoundNames.Music, 16f), Loop = true, PlayOnStart = true, Volume = 0.5f });

        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();

        var world = scene.CreateObject("World");
        var player = scene.CreateObject("Corona", world);
        player.Layer = Layers.Player;
        var moving = scene.CreateObject("Moving", world);

        // The path travels as one piece: contacts look only at the targets near the player and the shots.
        moving.MovesAsOne = true;
        for (int s = 0; s < LevelPlan.Templates; s++)
        {
            // Not a slot set: the layout names every segment before the path is built.
            var segment = scene.CreateObject("Segment " + s.ToString(System.Globalization.CultureInfo.InvariantCulture), moving);
            var targets = level.Segments[s];
            for (int t = 0; t < targets.Length; t++)
            {
                TargetTemplate.Build(scene, segment, targets[t]);
            }
        }

        var sprites = new Sprite[SpriteNames.Colour.Length];
        for (int d = 0; d < sprites.Length; d++)
        {
            sprites[d] = new Sprite(SpriteNames.Colour[d]);
        }

        var corona = player.AddComponent(new Corona { Sprites = sprites, Canvas = canvas, MovingPart = moving, tack = level.Tack });
        player.AddComponent(new CapsuleCollider { Radius = LevelGeometry.PlayerRadius, Height = LevelGeometry.PlayerHeight, Direction = CapsuleAxis.Z });
        player.AddComponent(new SpriteRenderer { Sprite = new Sprite(SpriteNames.Virus), Size = new System.Numerics.Vector2(LevelGeometry.VirusSize) });

        RunOverlay.Build(scene, corona);

        home.corona = player;
        home.Moving = moving;
        home.Part = level.Part;
        home.Speed = level.Speed;
        home.Name = ToArray(level.Name);
        home.Space = ToArray(level.Space);
    }

    private static T[] ToArray<T>(IReadOnlyList<T> list)
    {
        var a = new T[list.Count];
        for (int i = 0; i < a.Length; i++)
        {
            a[i] = list[i];
        }

        return a;
    }
}
