/*
 * Start sets the first angle and launches Spin, which waits, places a copy of L at v3, then
 * advances i and v3 together for the next pass. The routine ends itself when i reaches 360.
 */
using System.Numerics;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;

namespace QuadShot.Gameplay.Menu;

/// <summary>The loading spinner: fills a circle with copies of one piece, one degree further each step.</summary>
public sealed class loading : Behaviour
{
    private const float Step = 0.01f;

    public GameObject? L;
    public Vector3 v3;
    private float i;

    protected override void Start()
    {
        i += 1f;
        v3 = new Vector3(0f, 0f, i);
        StartRoutine(Spin());
    }

    private IEnumerator<Wait> Spin()
    {
        while (true)
        {
            yield return Wait.ForSeconds(Step);
            // Without a piece nothing is placed, but the angle still advances, so the routine ends
            // all the same.
            if (!GameObject.IsNone(L))
            {
                var copy = Scene.Instantiate(L!);
                copy.Rotation = MathUtil.Euler(v3);
            }

            i += 1f;
            var q = GameObject.Rotation;
            World.Devices.Log.Debug(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({q.X:F5}, {q.Y:F5}, {q.Z:F5}, {q.W:F5})"));
            v3 = new Vector3(0f, 0f, i);
            // Copies land at 1 to 359: after the one at 359, i becomes 360 and the loop stops.
            if (!(i < 360f))
            {
                yield break;
            }
        }
    }
}
