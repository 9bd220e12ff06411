using QuadShot.Gameplay.Menu;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;

namespace QuadShot.Gameplay.Run;

/// <summary>The contact capture of screenshot mode.</summary>
public sealed partial class Corona
{
    private const float AfterCaptureScale = 0.2f;

    /// <summary>Writes one screenshot at the end of the frame, then leaves the game in slow motion.</summary>
    internal IEnumerator<Wait> TakeScreenshot()
    {
        yield return Wait.EndOfFrame;

        // A capture that cannot be written is logged by the procedure; the game still goes on in slow motion.
        ScreenshotCapture.Capture(World, ref MyKart);
        Time.TimeScale = AfterCaptureScale;
    }
}
