/*
 * Checks where a player's screenshot is saved, how it is named and that it is a PNG of the world's
 * width, and which paths count as Raylib's own captures. The first test saves through a small
 * headless world and resets Game's static state, hence the "Game" collection; the second only
 * compares paths.
 */
using QuadShot.Desktop;
using QuadShot.Desktop.Cli;
using QuadShot.Desktop.Window;
using QuadShot.Gameplay;
using QuadShot.Tests.DeviceServices;

namespace QuadShot.Tests.Desktop;

[Collection("Game")]
public class PlayerScreenshotTests
{
    [Fact]
    public void F12_pictures_go_to_the_data_folders_screenshots_with_the_time_and_never_overwrite()
    {
        using var dir = new TempFolder();
        Game.ResetForTests();
        var world = Boot.CreateWorld(new GameOptions { Headless = true, DataDir = dir.Path, Width = 64, Height = 128 });
        try
        {
            // The name takes the local clock time of this offset, 05, not the 04 it would be in
            // UTC.
            var at = new DateTimeOffset(2026, 3, 4, 5, 6, 7, TimeSpan.FromHours(1));
            var first = PlayerScreenshot.Save(world, at);
            // The same moment again makes the names collide, which is what brings out the "-2".
            var second = PlayerScreenshot.Save(world, at);
            Assert.Equal(Path.Combine(dir.Path, "screenshots", "quadshot-2026-03-04_05-06-07.png"), first);
            Assert.Equal(Path.Combine(dir.Path, "screenshots", "quadshot-2026-03-04_05-06-07-2.png"), second);
            var png = File.ReadAllBytes(second!);
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
            // A PNG stores its width big-endian in bytes 16 to 19, so 0, 0, 0, 64 reads as 64.
            Assert.Equal(64, (png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19]);
        }
        finally
        {
            Boot.Shutdown(world);
        }
    }

    [Theory]
    [InlineData("/home/p/game/screenshot000.png", true)]
    [InlineData("C:/Games/screenshot123.png", true)] // raylib joins with / on Windows too
    [InlineData("/work/screenrec004.gif", true)]
    [InlineData("/tmp/shot.png", false)]
    [InlineData("/tmp/screenshot0001.png", false)]
    [InlineData("/tmp/data/screenshots/quadshot-2026-03-04_05-06-07.png", false)]
    public void Only_raylibs_own_capture_names_are_turned_away(string path, bool turnedAway)
    {
        Assert.Equal(turnedAway, RaylibSaveHook.IsRaylibCapture(path));
    }
}
