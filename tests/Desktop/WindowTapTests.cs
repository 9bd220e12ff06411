using QuadShot.Tests.Support;

namespace QuadShot.Tests.Desktop;

/// <summary>
/// Quick taps with real X key events: a press and its release sent together reach the window between two of its
/// frames, and each still acts, once.
/// </summary>
public class WindowTapTests
{
    [Fact]
    public void Every_quick_tap_of_p_or_esc_pauses_or_resumes_once()
    {
        using var x = XSession.Start();
        x.StartGame("--scene", "E1");
        string[] keys = { "p", "p", "Escape", "p", "Escape", "Escape", "p", "p", "Escape", "p" };
        for (int i = 0; i < keys.Length; i++)
        {
            x.Tap(keys[i]);
            Assert.True(x.WaitFor(() => x.TraceLines("pause") >= i + 1, TimeSpan.FromSeconds(10)), $"tap {i + 1} ({keys[i]}) was lost: {x.TraceLines("pause")} pause changes");
        }

        // Once each: nothing more comes of them.
        Assert.False(x.WaitFor(() => x.TraceLines("pause") > keys.Length, TimeSpan.FromSeconds(1)), "a tap acted twice");
    }
}
