/*
 * Tests the size limit and the file-kind check of SafeFile.ReadAll, and how SettingsFile.Load
 * behaves when its file breaks that limit. The first test builds one kind of file system entry per
 * row and compares the refusal message, and the second checks that a refusal becomes a log line
 * plus default settings.
 */
using QuadShot.Gameplay.Hud;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;
using QuadShot.Testing;
using QuadShot.Tests.Support;

namespace QuadShot.Tests.DeviceServices;

/// <summary>Bounded reads of what a hostile file system puts where a file should be.</summary>
public class SafeFileTests
{
    /// <summary>
    /// A null reason means the read succeeds. The limit is inclusive: 1024 bytes pass and 1025 do
    /// not. With followLinks the link is judged by its target, a device; without it the link itself
    /// is the reason.
    /// </summary>
    [Theory]
    [InlineData("over the limit", false, "it is 1025 bytes, more than the 1024 allowed")]
    [InlineData("at the limit", false, null)]
    [InlineData("link to /dev/zero", true, "it is a device, not a regular file")]
    [InlineData("link to /dev/zero", false, "it is a symbolic link, not a regular file")]
    [InlineData("named pipe", true, "it is a named pipe, not a regular file")]
    [InlineData("folder", false, "it is a folder, not a regular file")]
    public void A_read_takes_at_most_its_limit_from_a_regular_file_and_refuses_the_rest(string what, bool followLinks, string? refused)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "devices and pipes as Linux has them");
        using var dir = new TempFolder();
        var file = dir.File("f");
        switch (what)
        {
            case "over the limit":
                File.WriteAllBytes(file, new byte[1025]);
                break;
            case "at the limit":
                File.WriteAllBytes(file, new byte[1024]);
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(file, "/dev/zero");
                break;
            case "named pipe":
                // Even with links followed the pipe has to be refused before a read, which would
                // otherwise wait for a writer.
                Special.MakeFifo(file);
                break;
            default:
                Directory.CreateDirectory(file);
                break;
        }

        if (refused == null)
        {
            Assert.Equal(1024, SafeFile.ReadAll(file, 1024, followLinks).Length);
        }
        else
        {
            // The whole message is compared, not a fragment, so a change of wording in SafeFile
            // shows up here.
            Assert.Equal(refused, Assert.Throws<FileRefusedException>(() => SafeFile.ReadAll(file, 1024, followLinks)).Message);
        }
    }

    [Fact]
    public void A_settings_file_past_its_cap_is_refused_with_its_size_and_the_defaults_stand()
    {
        using var dir = new TempFolder();
        var file = dir.File("settings.json");
        // The value alone is as long as the cap, so the text around it pushes the file past it. It
        // is valid JSON, which leaves size as the only ground for refusal.
        File.WriteAllText(file, "{\"advertUnitId\": \"" + new string('x', SettingsFile.MaxBytes) + "\"}");
        var log = new MemoryLog();

        var settings = SettingsFile.Load(file, log);

        Assert.Equal(SettingsFile.Defaults[SettingsFile.AdvertUnitId], settings[SettingsFile.AdvertUnitId]);
        Assert.Contains($"it is {new FileInfo(file).Length} bytes, more than the {SettingsFile.MaxBytes} allowed", Assert.Single(log.Lines).Text, StringComparison.Ordinal);
    }
}
