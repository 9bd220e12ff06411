using QuadShot.Gameplay.Levels;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;

namespace QuadShot.Gameplay.Scenes;

/// <summary>
/// Level scenes built from the level files, in build order: E1..En, M1..Mn, H1..Hn, then "Demo" and "Credits".
/// With the menu in front the build holds 3n + 3 scenes, so LevelUp (which loads level L while L &lt; count / 3)
/// reaches level n of every difficulty.
/// </summary>
public static class LevelContent
{
    public const string LogPrefix = "LEVEL: ";

    public static IReadOnlyList<SceneDefinition> Register(World world, string levelsDirectory)
    {
        var catalog = LevelCatalog.Load(levelsDirectory);
        var scenes = new List<SceneDefinition>();
        foreach (string name in catalog.SceneNames())
        {
            var builder = new LevelSceneFactory(catalog, name);
            scenes.Add(new SceneDefinition(name, builder.Build));
        }

        scenes.Add(DemoScene.Definition());
        scenes.Add(CreditsScene.Definition());
        return scenes;
    }

    /// <summary>Builds one level scene, or its stand-in when the file was rejected, saying so in the log.</summary>
    private sealed class LevelSceneFactory
    {
        private readonly LevelCatalog _catalog;
        private readonly string _scene;

        public LevelSceneFactory(LevelCatalog catalog, string scene)
        {
            _catalog = catalog;
            _scene = scene;
        }

        public void Build(Scene scene)
        {
            var level = _catalog.Resolve(_scene, out string? instead);
            if (instead != null)
            {
                var log = scene.World.Devices.Log;
                var own = _catalog.Find(_scene);
                if (own == null)
                {
                    log.Error($"{LogPrefix}{_scene}.json: file: missing");
                }
                else
                {
                    foreach (string problem in own.Problems)
                    {
                        log.Error(LogPrefix + problem);
                    }
                }

                log.Error($"{LogPrefix}{_scene} is not played as designed; playing {instead} instead");
            }

            LevelSceneBuilder.Build(scene, level);
        }
    }
}
