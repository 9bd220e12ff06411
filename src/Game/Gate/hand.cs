using System.Numerics;
using QuadShot.Gameplay.Targets;
using QuadShot.Platform.Engine;

namespace QuadShot.Gameplay.Gate;

/// <summary>The tutorial overlay: demonstration volleys, then waits for the player to hold the matching fingers.</summary>
public sealed partial class hand : Behaviour
{
#pragma warning disable CS0169, CS0414, CS0649 // declared for the template and the design; some are never read
    public GameObject? corona;
    public GameObject? Setting;
    public GameObject[] GunHome = new GameObject[4];
    internal GameObject?[] button = new GameObject?[4];
    internal GameObject?[] Gun = new GameObject?[10];
    internal Vector2[] v1 = new Vector2[10];
    internal float[] time = new float[10];
    internal int[] iGunHome = new int[10];
    internal float sw;
    internal float sh;
    internal bool touch;
    internal int ok;
#pragma warning restore CS0169, CS0414, CS0649

    // The life each Gun entry was fired in: removed shots are made again as later ones, and a removed one counts as none.
    internal ObjectRef[] GunLife = new ObjectRef[10];
}
