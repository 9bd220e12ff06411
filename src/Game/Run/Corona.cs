using System.Numerics;
using QuadShot.Gameplay.Gate;
using QuadShot.Gameplay.Menu;
using QuadShot.Gameplay.Targets;
using QuadShot.Platform.Animations;
using QuadShot.Platform.Audio;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Rendering;
using QuadShot.Platform.UI;

namespace QuadShot.Gameplay.Run;

/// <summary>
/// The player's controller: the spinning virus that stays in place while the path is moved towards it.
/// Split by concern: set-up (CoronaSetup.cs), path building (CoronaPath.cs), travel and run end (CoronaRun.cs),
/// fire controls (CoronaFire.cs), contacts (CoronaContact.cs), captures (CoronaCapture.cs).
/// </summary>
public sealed partial class Corona : Behaviour
{
#pragma warning disable CS0169, CS0414, CS0649 // declared for the scene and the design; some are never read
    public bool Hand;
    public bool tack;
    public GameObject? Hands;
    public Animation[]? TakeHand;
    public bool Easy;
    public float speed;
    public int[] Space = Array.Empty<int>();
    public float Radius = 0.6f;
    public float RadiusGun = 0.3f;
    public float timeloop = 0.15f;
    public Sprite[] Sprites = Array.Empty<Sprite>();
    public Color[]? Co;
    public Text? LEVEL;
    public Text? SCORE;
    public GameObject? Tank;
    public GameObject[]? RS;
    public GameObject? virus;
    public GameObject MovingPart = null!;
    public GameObject? MovingUp;
    public List<Vector3> v2all = new();
    public List<string>? Ss;
    internal int i;
    public string[]? Tags;
    internal float sw;
    internal float sh;
    public GameObject Canvas = null!;
    public GameObject? TapToStart;
    public GameObject? SettingsButton;
    public GameObject? Buttons;
    public GameObject? GunHomes;
    internal GameObject[] GunHome = new GameObject[4];
    public ParticleSystem[] Part = new ParticleSystem[4];
    internal GameObject?[] Gun = new GameObject?[9];
    internal Vector2[] v1 = new Vector2[9];
    internal float time;
    public int[] iGunHome = new int[9];
    internal bool Go;
    internal bool Go2;
    internal bool Go3;
    internal bool touch;
    public GameObject[] TxM = new GameObject[4];
    internal Text[] Tmp = new Text[4];
    internal int[] iTm = new int[4];
    internal bool okok;
    internal bool ok;
    public string n1 = "";
    internal bool[] ht = new bool[4];
    internal int vCount;
    public string T = "";
    internal AudioSource? Aud;
    internal int MyKart;
#pragma warning restore CS0169, CS0414, CS0649

    // The life each Gun entry was fired in: removed shots are made again as later ones, and a removed one counts as none.
    internal ObjectRef[] GunLife = new ObjectRef[9];
}
