using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;

namespace QuadShot.Gameplay.Gate;

/// <summary>A control of the button group that stands for one gun slot: press and release set the gate's fire flag.</summary>
public sealed partial class TapGun : Behaviour
{
    public GameObject? TaptoStart;
    public int Int;

    /// <summary>Bound to the control's press. Once the gate has gone, the run's own controls fire instead.</summary>
    public void ToGun() => SetFire(true);

    /// <summary>Bound to the control's release.</summary>
    public void ToExetGun() => SetFire(false);

    private void SetFire(bool on)
    {
        if (GameObject.IsNone(TaptoStart) || (uint)Int > 3)
        {
            return;
        }

        var gate = TaptoStart!.GetComponent<TapToStart>();
        if (gate != null)
        {
            gate.Go4[Int] = on;
        }
    }
}
