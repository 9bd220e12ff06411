using QuadShot.Desktop;
using QuadShot.Desktop.Rendering;
using QuadShot.Desktop.Window;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Testing;
using QuadShot.Tests.DeviceServices;

namespace QuadShot.Tests.Desktop;

public class WindowPlacementTests
{
    private static readonly FrameInsets NoFrame = new(0, 0, 0, 0);
    private static readonly FrameInsets Openbox = new(1, 20, 1, 5);

    [Theory]
    [InlineData(0, 0, 1280, 1024, 0, 352, 0, 576, 1024)] // plain Xvfb, no window manager
    [InlineData(0, 0, 1280, 1024, 1, 359, 20, 562, 999)] // framed: the title bar and borders fit too
    [InlineData(0, 30, 1920, 1050, 0, 664, 30, 591, 1050)] // a panel at the top of a wide monitor
    [InlineData(1920, 0, 1080, 1880, 0, 1931, 0, 1058, 1880)] // a portrait monitor right of the first, a panel below
    [InlineData(0, 0, 300, 1000, 0, 0, 233, 300, 533)] // narrower than the shape: the width decides
    public void The_window_is_the_largest_of_the_screens_shape_that_fits_the_work_area_whole_and_centred(
        int ax, int ay, int aw, int ah, int framed, int x, int y, int w, int h)
    {
        var frame = framed == 1 ? Openbox : NoFrame;
        var box = WindowPlacement.Centred(new ScreenBox(ax, ay, aw, ah), frame, 720, 1280);
        Assert.Equal(new ScreenBox(x, y, w, h), box);
        Assert.True(box.X - frame.Left >= ax && box.Right + frame.Right <= ax + aw);
        Assert.True(box.Y - frame.Top >= ay && box.Bottom + frame.Bottom <= ay + ah);
    }

    // A saved box (x, y, w, h) against two monitors side by side; -1 for "centred afresh".
    [Theory]
    [InlineData(2200, 100, 500, 889, 0, 2200, 100, 500, 889)] // on the second monitor, as it was
    [InlineData(5000, 5000, 400, 711, 0, -1, 0, 0, 0)] // on no monitor now (one was unplugged)
    [InlineData(-900, 100, 400, 711, 0, -1, 0, 0, 0)]
    [InlineData(100, 700, 500, 900, 0, -1, 0, 0, 0)] // more than half below the bottom
    [InlineData(900, 500, 400, 711, 0, 900, 369, 400, 711)] // partly below: moved in, whole
    [InlineData(1800, 0, 400, 711, 0, 1920, 0, 400, 711)] // across both: onto the one holding most of it
    [InlineData(1930, -10, 1100, 1200, 1, 1921, 20, 1078, 1055)] // larger than the area with its frame: shrunk to it
    public void A_saved_place_comes_back_whole_on_the_monitor_holding_most_of_it_or_not_at_all(
        int sx, int sy, int sw, int sh, int framed, int x, int y, int w, int h)
    {
        var areas = new[] { new ScreenBox(0, 0, 1920, 1080), new ScreenBox(1920, 0, 1080, 1080) };
        var restored = WindowPlacement.Restore(new ScreenBox(sx, sy, sw, sh), areas, framed == 1 ? Openbox : NoFrame);
        Assert.Equal(x < 0 ? null : new ScreenBox(x, y, w, h), restored);
    }

    [Fact]
    public void The_state_goes_into_settings_json_beside_the_other_entries_and_reads_back()
    {
        using var dir = new TempFolder();
        var file = dir.File("settings.json");
        File.WriteAllText(file, """
            // the player's own edits
            {"advertUnitId": "unit-7", "keySlot2": "Q", "mine": 5, "windowX": "3",}
            """);
        var log = new MemoryLog();
        var state = new WindowState(new ScreenBox(-40, 25, 562, 999), FullScreen: true);
        Assert.True(SettingsFile.Update(file, WindowPlacement.Entries(state), log));

        var settings = SettingsFile.Load(file, log);
        Assert.Equal(state, WindowPlacement.Read(settings));
        Assert.Equal("unit-7", settings[SettingsFile.AdvertUnitId]);
        Assert.Equal("Q", settings["keySlot2"]);
        Assert.Contains("\"mine\": 5", File.ReadAllText(file), StringComparison.Ordinal);
        Assert.Single(log.Lines); // "mine" is not a text: the load says so, as before

        // The same state again writes nothing; a missing file is made with the defaults and the state.
        var written = File.GetLastWriteTimeUtc(file);
        File.SetLastWriteTimeUtc(file, written.AddHours(-1));
        Assert.True(SettingsFile.Update(file, WindowPlacement.Entries(state), log));
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(file));
        var fresh = dir.File("fresh.json");
        Assert.True(SettingsFile.Update(fresh, WindowPlacement.Entries(state), log, DesktopSettings.Defaults));
        Assert.Equal("J,Kp3", SettingsFile.Load(fresh, log)["keySlot0"]);
        Assert.Equal(state, WindowPlacement.Read(SettingsFile.Load(fresh, log)));
    }

    [Fact]
    public void A_settings_file_that_is_not_an_object_is_never_overwritten_and_bad_saved_values_are_no_state()
    {
        using var dir = new TempFolder();
        var file = dir.File("settings.json");
        File.WriteAllText(file, """{"advertUnitId": """);
        var log = new MemoryLog();
        Assert.False(SettingsFile.Update(file, WindowPlacement.Entries(new WindowState(new ScreenBox(0, 0, 400, 711), false)), log));
        Assert.Equal("""{"advertUnitId": """, File.ReadAllText(file));
        Assert.Single(log.Lines);

        var good = new Dictionary<string, string> { ["windowX"] = "10", ["windowY"] = "20", ["windowWidth"] = "400", ["windowHeight"] = "711" };
        Assert.Equal(new WindowState(new ScreenBox(10, 20, 400, 711), false), WindowPlacement.Read(good));
        foreach (var (key, value) in new[] { ("windowX", "ten"), ("windowWidth", "12"), ("windowHeight", "99999"), ("windowY", "") })
        {
            var bad = new Dictionary<string, string>(good) { [key] = value };
            Assert.Null(WindowPlacement.Read(bad));
        }

        good.Remove("windowHeight");
        Assert.Null(WindowPlacement.Read(good));
    }
}
