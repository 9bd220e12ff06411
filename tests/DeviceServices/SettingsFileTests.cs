/*
 * Checks how SettingsFile.Load merges a JSON file with the defaults it is given, each case in a
 * temporary folder of its own. Without a file, the defaults come back and a second Load must agree
 * with the first. With a file, text values win over defaults and the file itself stays as it was.
 */
using QuadShot.Desktop;
using QuadShot.Platform.Services;
using QuadShot.Testing;

namespace QuadShot.Tests.DeviceServices;

public class SettingsFileTests
{
    [Fact]
    public void A_missing_file_is_written_with_the_defaults()
    {
        using var dir = new TempFolder();
        var file = dir.File("settings.json");
        var settings = SettingsFile.Load(file, new MemoryLog(), DesktopSettings.Defaults);
        Assert.Equal(SettingsFile.Defaults[SettingsFile.PrivacyPolicyUrl], settings[SettingsFile.PrivacyPolicyUrl]);
        Assert.Equal("J,Kp3", settings["keySlot0"]);
        Assert.Equal(settings, SettingsFile.Load(file, new MemoryLog(), DesktopSettings.Defaults));
    }

    [Theory]
    [InlineData("""{"advertUnitId": "unit-7", "keySlot2": "Q", "mine": "kept"}""", 0)]
    [InlineData("""{"advertUnitId": "unit-7", "keySlot0": 5}""", 1)]
    [InlineData("""[1, 2]""", 1)]
    [InlineData("""{"advertUnitId": """, 1)]
    public void Text_values_are_taken_and_anything_else_keeps_its_default_with_a_log_line(string content, int errors)
    {
        using var dir = new TempFolder();
        var file = dir.File("settings.json");
        File.WriteAllText(file, content);
        var log = new MemoryLog();
        var settings = SettingsFile.Load(file, log, DesktopSettings.Defaults);
        // A single value of the wrong type (keySlot0 is 5), an array as root and a cut-off object
        // each cost exactly one log line.
        Assert.Equal(errors, log.Lines.Count);
        Assert.Equal("J,Kp3", settings["keySlot0"]);
        if (errors == 0)
        {
            Assert.Equal("unit-7", settings[SettingsFile.AdvertUnitId]);
            Assert.Equal("Q", settings["keySlot2"]);
            Assert.Equal("kept", settings["mine"]);
        }

        Assert.Equal(content, File.ReadAllText(file));
    }
}
