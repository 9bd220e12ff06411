using QuadShot.Desktop.Window;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Services;
using QuadShot.Testing;
using QuadShot.Tests.Support;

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

    [Fact]
    public void A_window_larger_than_the_screen_is_drawn_at_its_own_size_and_the_screenshot_keeps_the_screens()
    {
        using var run = WindowRun.Start();
        Assert.SkipUnless(run.OwnDisplay, "the display's size is known only on the tests' own virtual display");

        // 360 x 640 shown at 576 x 1024: the scene is drawn into the larger frame, the logical one made from it.
        var (width, height, rgba) = run.Frames(5, "--resolution", "360x640", "--scene", "E1");
        Assert.Equal((360, 640), (width, height));
        var colours = new HashSet<int>();
        for (int p = 0; p < width * height; p += 97)
        {
            colours.Add((rgba[p * 4] << 16) | (rgba[(p * 4) + 1] << 8) | rgba[(p * 4) + 2]);
        }

        Assert.True(colours.Count > 50, $"the screenshot has only {colours.Count} colours");
    }
}
