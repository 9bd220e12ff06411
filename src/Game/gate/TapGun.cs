using QuadShot.Platform;

namespace QuadShot.Game;

/// <summary>A control of the button group that stands for one gun slot: press and release set the gate's fire flag.</summary>
public sealed partial class TapGun : Behaviour
{
    public GameObject? TaptoStart;
    public int Int;
}
