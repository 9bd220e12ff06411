namespace QuadShot.Tests.Desktop;

/// <summary>The real window on a virtual 1280 x 1024 display without a window manager, opened twice in one data folder.</summary>
public class WindowOpeningTests
{
    [Fact]
    public void The_window_opens_whole_and_centred_keeps_its_place_and_leaves_a_place_off_every_monitor()
    {
        using var run = WindowRun.Start();
        Assert.SkipUnless(run.OwnDisplay, "the display's size is known only on the tests' own virtual display");
        run.Frames(5);

        // The window is smaller than the frame, so each frame gets mipmaps; raylib's line for that stays out of the log.
        Assert.DoesNotContain("Mipmaps generated", run.Log(), StringComparison.Ordinal);
        var settings = SettingsFile.Load(run.DataFile(SettingsFile.FileName), new MemoryLog());
        Assert.Equal(new WindowState(new ScreenBox(352, 0, 576, 1024), false), WindowPlacement.Read(settings));

        SettingsFile.Update(run.DataFile(SettingsFile.FileName), WindowPlacement.Entries(new WindowState(new ScreenBox(5000, 40, 400, 711), false)), new MemoryLog());
        run.Frames(5);
        Assert.Contains("lies mostly off every monitor", run.Log(), StringComparison.Ordinal);
        settings = SettingsFile.Load(run.DataFile(SettingsFile.FileName), new MemoryLog());
        Assert.Equal(new ScreenBox(352, 0, 576, 1024), WindowPlacement.Read(settings)?.Box);
    }
}
