/*
 * Tests what surrounds the window's frame loop: FramePacer's pausing and time step, the picture
 * shake that stands in for vibration, and the exit when there is no display. The first three tests
 * work on the objects directly and open no window. The last starts the built game as a child
 * process, because its exit code and error text can only be seen from outside.
 */
using System.Diagnostics;
using System.Numerics;
using QuadShot.Desktop;
using QuadShot.Desktop.Window;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Trace;
using QuadShot.Tests.DeviceServices;

namespace QuadShot.Tests.Desktop;

public class WindowLoopTests
{
    [Fact]
    public void Losing_the_focus_pauses_and_a_window_that_never_had_it_keeps_running()
    {
        var pacer = new FramePacer(counted: false, 1f / 60f);
        // UpdateFocus returns whether the pause state changed, and Paused holds the state itself.
        // Gaining focus for the first time therefore returns false, and losing it afterwards
        // returns true.
        Assert.False(pacer.UpdateFocus(false)); // never focused yet (a virtual display without a window manager)
        Assert.False(pacer.Paused);
        Assert.False(pacer.UpdateFocus(true));
        Assert.True(pacer.UpdateFocus(false));
        Assert.True(pacer.Paused);
        Assert.True(pacer.UpdateFocus(true));
        Assert.False(pacer.Paused);

        // A counted run has to come out the same whatever the desktop does, so losing the focus
        // does not pause it.
        var recording = new FramePacer(counted: true, 1f / 60f);
        recording.UpdateFocus(true);
        recording.UpdateFocus(false);
        Assert.False(recording.Paused);
    }

    [Theory]
    [InlineData(false, 0.016f, 0.016f)]
    [InlineData(false, 2.5f, 1f / 15f)] // a stall, or the first frame after a pause: no jump
    [InlineData(false, -1f, 0f)]
    [InlineData(false, float.NaN, 0f)]
    [InlineData(true, 0.5f, 1f / 60f)] // a counted run steps fixed
    public void The_step_follows_real_time_held_to_a_fifteenth_of_a_second(bool counted, float real, float step)
    {
        var pacer = new FramePacer(counted, 1f / 60f);
        // The first call gives the nominal step whatever time it is handed, so it has to be used
        // up before the case's own value is tried.
        Assert.Equal(1f / 60f, pacer.Step(1f)); // the first frame never waits for the window
        Assert.Equal(step, pacer.Step(real), 5);
    }

    [Fact]
    public void Vibration_shakes_the_picture_briefly_unless_the_switch_silences_it()
    {
        using var devices = new WindowDevices();
        var vibration = devices.Parts().Vibration!(NullTrace.Instance);
        vibration.Silenced = true;
        // A vibration asked for while silenced leaves the shake at rest.
        vibration.Vibrate(200);
        Assert.Equal(Vector2.Zero, devices.Shake.Offset(0.01f, 10f));

        vibration.Silenced = false;
        // The pattern alternates waits and pulses in milliseconds: no wait, 100 on, 50 off, 100
        // on, 250 in all. The five steps of 0.01 seconds below fall inside the first pulse.
        vibration.Vibrate(new long[] { 0, 100, 50, 100 });
        float moved = 0f;
        for (int i = 0; i < 5; i++)
        {
            // Lengths are added, not vectors, so shakes in opposite directions cannot cancel out.
            moved += devices.Shake.Offset(0.01f, 10f).Length();
        }

        Assert.True(moved > 0f);
        // Sixty more steps bring the time to 0.65 seconds, well past the pattern's end, so the
        // picture must be back in place.
        for (int i = 0; i < 60; i++)
        {
            devices.Shake.Offset(0.01f, 10f);
        }

        Assert.Equal(Vector2.Zero, devices.Shake.Offset(0.01f, 10f));
    }

    [Fact]
    public async Task Without_a_display_the_window_run_says_so_and_how_to_play_headless_and_exits_4_with_no_crash_report()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "the display check is the Linux one");
        var game = Path.Combine(AppContext.BaseDirectory, "quadshot.dll");
        Assert.SkipUnless(File.Exists(game), "the built game is not next to the tests");
        using var dir = new TempFolder();
        foreach (var display in new[] { null, ":7654" })
        {
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { game, "--frames", "1", "--data-dir", dir.File("data") })
            {
                start.ArgumentList.Add(a);
            }

            // No display named, or one where no X server answers.
            start.Environment.Remove("WAYLAND_DISPLAY");
            // The child inherits the test run's environment, so both variables must go, or on a
            // desktop the game would open a real window.
            start.Environment.Remove("DISPLAY");
            if (display != null)
            {
                start.Environment["DISPLAY"] = display;
            }

            using var p = Process.Start(start)!;
            // Reading of the error stream starts before output is awaited, and both are drained
            // before the wait for exit; a child blocked on a full pipe would never end.
            var err = p.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            await p.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
            Assert.True(p.WaitForExit(TimeSpan.FromMinutes(1)));
            var text = await err;
            Assert.Equal(DisplayCheck.NoDisplayExitCode, p.ExitCode);
            Assert.StartsWith("No display to open the window on: ", text, StringComparison.Ordinal);
            Assert.Contains("--headless", text, StringComparison.Ordinal);
            Assert.False(Directory.Exists(Path.Combine(dir.File("data"), CrashReport.FolderName)), "no display is not a crash");
        }
    }
}
