using System.Numerics;
using QuadShot.Gameplay.Targets;
using QuadShot.Platform.Animations;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Rendering;
using QuadShot.Platform.UI;
using QuadShot.Platform.Input;

namespace QuadShot.Gameplay.Gate;

/// <summary>The start gate: waits until the player holds exactly the first target's slot set, then starts the run.</summary>
public sealed partial class TapToStart : Behaviour
{
#pragma warning disable CS0169, CS0414, CS0649 // declared for the template and the design; some are never read
    public GameObject? corona;
    public GameObject[] GunHome = new GameObject[4];
    public string Tag = "";
    public Animation[] Button = new Animation[4];
    public Vector2 v2;
    public bool TapOpen;
    internal Vector2 v0;
    internal bool Touch;
    internal float sw;
    internal float sh;
    internal Vector2[] v1 = new Vector2[9];
    internal int[] iGunHome = new int[9];
    internal string T = "";
    internal string? S;
    public bool[] Go4 = new bool[4];
    internal GameObject?[] Gun = new GameObject?[9];
    public ParticleSystem[] Part = new ParticleSystem[4];
    internal float times;
#pragma warning restore CS0169, CS0414, CS0649

    // The life each Gun entry was fired in: removed shots are made again as later ones, and a removed one counts as none.
    internal ObjectRef[] GunLife = new ObjectRef[9];
}
