using QuadShot.Platform;

namespace QuadShot.Game;

/// <summary>The "Demo" scene: for now an empty scene with a camera.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static SceneDefinition Definition() => new(Name, Build);

    private static void Build(Scene scene)
    {
        var cameraObject = scene.CreateObject("Main Camera");
        scene.MainCamera = cameraObject.AddComponent<Camera>();
    }
}
