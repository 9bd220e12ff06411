using QuadShot.Platform.Engine;

namespace QuadShot.Gameplay.Layout;

/// <summary>Turns the level's 20 segment templates into the level's named segments, then starts the run set-up.</summary>
public sealed partial class Home : Behaviour
{
    public GameObject corona = null!;
    public GameObject Moving = null!;
    public int Part;
    public float Speed;
    public string[] Name = Array.Empty<string>();
    public int[] Space = Array.Empty<int>();
    public string[] S = Array.Empty<string>();
}
