using QuadShot.Gameplay;
using QuadShot.Gameplay.Run;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.UI;

namespace QuadShot.Gameplay.Hud;

/// <summary>
/// Where the player is during the run: a thin bar of the path points passed, the level with its difficulty, and the
/// attempt at this level. Shown from the start of the run to the end of the scene; the gate's labels cover the wait.
/// </summary>
public sealed class RunHud : Behaviour
{
    private static readonly string[] Difficulties = { "Easy", "Medium", "Hard" };

    // Attempts at the current level, per world: a retry reloads the scene, so the count lives outside it.

    public Corona? Player;
    public GameObject? View;
    public Image? Bar;
    public Text? Level;
    public Text? Attempt;

    private bool _on;

    /// <summary>The attempt number of the level scene now starting: 1 on a new level, one more on each retry.</summary>
    internal int Number { get; private set; }

    protected override void Start()
    {
        var counts = World.Service<Attempts>();
        int e = Math.Clamp(Game.emh, 0, 2);
        var inv = System.Globalization.CultureInfo.InvariantCulture;

        // A retry is the same scene at the same level number; a bonus run's next win plays the same scene anew.
        string scene = Scene.Name + " " + e.ToString(inv) + " " + Game.level[e].ToString(inv);
        counts.Number = counts.Scene == scene ? counts.Number + 1 : 1;
        counts.Scene = scene;
        Number = counts.Number;
        Level!.Value = (LevelRecords.IsBonusRun(World) ? "Bonus run" : "Level " + Game.level[e].ToString(inv)) + "  " + Difficulties[e];
        Attempt!.Value = "Attempt " + Number.ToString(inv);
    }

    protected override void Update()
    {
        var p = Player;
        if (p == null || !p.Exists)
        {
            return;
        }

        if (!_on && p.Go3)
        {
            _on = true;
            View!.SetActive(true);
        }

        if (p.vCount > 0)
        {
            Bar!.FillAmount = p.Outcome is { Won: true } ? 1f : (float)p.i / p.vCount;
        }
    }

    private sealed class Attempts
    {
        public string? Scene;
        public int Number;
    }
}
