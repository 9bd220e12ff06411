using QuadShot.Tests.Support;

namespace QuadShot.Tests.Desktop;

/// <summary>
/// Quick clicks with real X button events: a press and its release sent together reach the window between two of its
/// frames, where Raylib sees the button up both times; each click still presses a button, once.
/// </summary>
public class WindowClickTests
{
    [Fact]
    public void Every_quick_click_on_resume_resumes_once()
    {
        using var x = XSession.Start();
        x.StartGame("--scene", "E1");

        // The pointer rests on the window's centre, where the pause card's Resume button is.
        for (int i = 0; i < 10; i++)
        {
            x.Tap("p");
            Assert.True(x.WaitFor(() => x.TraceLines("pause") >= (2 * i) + 1, TimeSpan.FromSeconds(10)), $"pause {i + 1} did not come");
            x.Click();
            Assert.True(x.WaitFor(() => x.TraceLines("pause") >= (2 * i) + 2, TimeSpan.FromSeconds(10)), $"click {i + 1} was lost: {x.TraceLines("pause")} pause changes");
        }

        Assert.False(x.WaitFor(() => x.TraceLines("pause") > 20, TimeSpan.FromSeconds(1)), "a click acted twice");
    }
}
