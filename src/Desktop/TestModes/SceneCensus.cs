using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay.Gate;
using QuadShot.Gameplay.Hud;
using QuadShot.Gameplay.Layout;
using QuadShot.Gameplay.Scenes;
using QuadShot.Gameplay.Services.Clients;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.UI;

namespace QuadShot.Desktop.TestModes;

/// <summary>
/// The soak's leak check. Each scene is counted (objects, behaviours, routines) a fixed number of frames after it
/// loads and compared with the first load of the same scene laid out the same way; each replaced scene must be empty; and a few replaced
/// scenes are held weakly, so that the end of the soak can tell whether anything still keeps them alive.
/// </summary>
internal sealed class SceneCensus
{
    /// <summary>Frames after a load at which a scene is counted: its set-up has run, the run has not begun.</summary>
    public const int CountAfterFrames = 2;

    private const int WatchEvery = 25;

    // The advert and rating cards sit on canvases at this order and above.
    private const int CardSortOrder = 1000;
    private const int MaxProblems = 20;

    private readonly Dictionary<string, (int Objects, int Behaviours, int Routines)> _first = new(StringComparer.Ordinal);
    private readonly List<(WeakReference Ref, int Load)> _watched = new();
    private readonly List<string> _problems = new();
    private Scene? _current;
    private int _framesInScene;

    public int Loads { get; private set; }

    public int Compared { get; private set; }

    public int Differing { get; private set; }

    public int LeftBehind { get; private set; }

    /// <summary>Replaced scenes and objects of theirs held weakly.</summary>
    public int Watched
    {
        get
        {
            int n = 0;
            foreach (var (_, load) in _watched)
            {
                n += load != Loads ? 1 : 0;
            }

            return n;
        }
    }

    public IReadOnlyList<string> Problems => _problems;

    /// <summary>Call after every frame.</summary>
    public void AfterFrame(World world)
    {
        var scene = world.Scene;
        if (!ReferenceEquals(scene, _current))
        {
            if (_current != null)
            {
                Replaced(_current);
            }

            _current = scene;
            _framesInScene = 0;
            Loads++;
        }

        _framesInScene++;
        if (_framesInScene == CountAfterFrames)
        {
            Count(scene);
        }
    }

    /// <summary>How many of the watched replaced scenes are still reachable after a full collection.</summary>
    public int StillAlive()
    {
        // The soak's own last references are gone by now; two collections let finalizable objects go too.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int alive = 0;
        foreach (var (w, load) in _watched)
        {
            // The scene playing now is rightly alive.
            if (load != Loads && w.IsAlive)
            {
                alive++;
            }
        }

        return alive;
    }

    private void Count(Scene scene)
    {
        var now = (CountObjects(scene, out int cards), scene.BehaviourCount - cards, scene.Routines.Count);
        if (Loads % WatchEvery == 0)
        {
            _watched.Add((new WeakReference(scene), Loads));
            if (scene.RootCount > 0)
            {
                _watched.Add((new WeakReference(scene.GetRoot(scene.RootCount - 1)), Loads));
            }
        }

        // A level lays its segments out rotated by a counter that moves on every attempt, so the same scene
        // holds as many objects again only when it is laid out the same way; the first-run tutorial adds its overlay once.
        var home = scene.FindComponent<QuadShot.Gameplay.Layout.Home>();
        string key = home == null ? scene.Name : scene.Name + ":" + string.Join(",", home.S);
        if (scene.FindComponent<QuadShot.Gameplay.Gate.hand>() != null)
        {
            key += ":tutorial";
        }
        if (!_first.TryGetValue(key, out var first))
        {
            _first[key] = now;
            return;
        }

        Compared++;
        if (now != first)
        {
            Differing++;
            Problem($"{scene.Name}: {Shown(now)} at load {Loads}, but {Shown(first)} at its first load laid out the same way");
        }
    }

    // The advert and rating cards come and go over any scene and carry over loads by design: they are not counted.
    private static int CountObjects(Scene scene, out int cardBehaviours)
    {
        int n = 0;
        cardBehaviours = 0;
        for (int i = 0; i < scene.RootCount; i++)
        {
            var root = scene.GetRoot(i);
            var canvas = root.GetComponent<Canvas>();
            if (canvas != null && canvas.SortOrder >= CardSortOrder)
            {
                cardBehaviours += CountTree(root, behaviours: true);
                continue;
            }

            n += CountTree(root, behaviours: false);
        }

        return n;
    }

    private static int CountTree(GameObject o, bool behaviours)
    {
        int n = 0;
        if (o.Exists)
        {
            if (!behaviours)
            {
                n++;
            }
            else
            {
                for (int c = 0; c < o.ComponentCount; c++)
                {
                    n += o.GetComponentAt(c) is Behaviour ? 1 : 0;
                }
            }
        }

        for (int i = 0; i < o.ChildCount; i++)
        {
            n += CountTree(o.GetChild(i), behaviours);
        }

        return n;
    }

    private void Replaced(Scene old)
    {
        int objects = old.CountObjects();
        if (objects != 0 || old.BehaviourCount != 0 || old.Routines.Count != 0)
        {
            LeftBehind++;
            Problem($"{old.Name}: replaced, yet {Shown((objects, old.BehaviourCount, old.Routines.Count))} remain in it");
        }
    }

    private void Problem(string text)
    {
        if (_problems.Count < MaxProblems)
        {
            _problems.Add(text);
        }
    }

    private static string Shown((int Objects, int Behaviours, int Routines) c) =>
        $"{c.Objects} objects, {c.Behaviours} behaviours and {c.Routines} routines";
}
