using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;

namespace QuadShot.Gameplay.Menu;

/// <summary>Periodic capture: a screenshot every 1.5 s of game time for as long as the object lives.</summary>
public sealed class tack : Behaviour
{
    private const float Interval = 1.5f;

    public int MyKart;

    // Each enabling starts one more chain.
    protected override void OnEnable() => StartRoutine(Chain());

    private IEnumerator<Wait> Chain()
    {
        while (true)
        {
            yield return Wait.ForSeconds(Interval);
            yield return Wait.EndOfFrame;

            // A failed write is logged once and ends this chain, rather than logging the same fault every 1.5 s.
            if (!ScreenshotCapture.Capture(World, ref MyKart))
            {
                World.Devices.Log.Error("periodic screenshots stopped");
                yield break;
            }
        }
    }
}
