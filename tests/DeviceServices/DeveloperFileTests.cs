/*
 * Checks how the developer file's switches are read and that they reach the services of a booted
 * game. The first tests call DeveloperFile.Load on a file in a temporary folder and count switches
 * and log lines. The last one goes through BootedOptions, which boots a headless world on that
 * folder and returns the options its advert client was given.
 */
using QuadShot.Desktop;
using QuadShot.Desktop.Cli;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Hud;
using QuadShot.Gameplay.Services.Clients;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;
using QuadShot.Testing;
using QuadShot.Tests.Run;

namespace QuadShot.Tests.DeviceServices;

[Collection("Game")]
public class DeveloperFileTests
{
    /// <summary>
    /// A missing file is no error. Comments and a trailing comma are accepted, so the second row
    /// gives 2 switches. In the third, true is not a text and costs one log line, while the entry
    /// beside it still counts. An array or cut-off JSON gives no switches and one line.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 0)]
    [InlineData("""{"advertFail": "true", "reviewError": "Failed", /* comments and a trailing comma */ }""", 2, 0)]
    [InlineData("""{"advertFail": true, "analyticsStatus": "Unavailable"}""", 1, 1)]
    [InlineData("""["advertFail"]""", 0, 1)]
    [InlineData("""{"advertFail": """, 0, 1)]
    public void Text_switches_are_read_and_anything_else_is_logged_and_ignored(string? content, int switches, int errors)
    {
        using var dir = new TempFolder();
        var file = dir.File(DeveloperFile.FileName);
        if (content != null)
        {
            File.WriteAllText(file, content);
        }

        var log = new MemoryLog();
        Assert.Equal(switches, DeveloperFile.Load(file, log).Count);
        Assert.Equal(errors, log.Lines.Count);
        Assert.Equal(content != null, File.Exists(file)); // never written
    }

    [Fact]
    public void A_link_in_place_of_the_file_is_not_followed()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("elsewhere.json"), """{"advertFail": "true"}""");
        File.CreateSymbolicLink(dir.File(DeveloperFile.FileName), dir.File("elsewhere.json"));
        var log = new MemoryLog();
        // The link's target holds one valid switch, so following it would give one entry instead
        // of none.
        Assert.Empty(DeveloperFile.Load(dir.File(DeveloperFile.FileName), log));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void The_switches_come_from_the_developer_file_and_no_longer_from_the_players_settings()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(SettingsFile.FileName), """{"advertFail": "true", "reviewError": "Failed"}""");
        // Only the settings file exists at this point, so its advertFail entry must have no
        // effect.
        Assert.Null(BootedOptions(dir).AdvertFailure);

        File.WriteAllText(dir.File(DeveloperFile.FileName), """{"advertFail": "no fill today", "analyticsStatus": "UnavailableOther", "reviewError": "Failed"}""");
        var chosen = BootedOptions(dir);
        Assert.Equal("no fill today", chosen.AdvertFailure);
        Assert.Equal(DependencyStatus.UnavailableOther, chosen.AnalyticsStatus);
        Assert.Equal(ReviewErrorCode.Failed, chosen.ReviewError);
    }

    /// <summary>
    /// Resets the static Game before each boot, so that one test can boot twice, and shuts the
    /// world down even when reading the options throws.
    /// </summary>
    private static ServiceOptions BootedOptions(TempFolder dir)
    {
        Game.ResetForTests();
        var world = Boot.CreateWorld(new GameOptions { Headless = true, DataDir = dir.Path });
        try
        {
            return ((HouseAdvertClient)world.Devices.Adverts).Options;
        }
        finally
        {
            Boot.Shutdown(world);
        }
    }
}
