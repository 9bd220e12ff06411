using QuadShot.Desktop.Cli;
using QuadShot.Platform.Services;
using QuadShot.Tests.DeviceServices;

namespace QuadShot.Tests.Reliability;

/// <summary>
/// The data folder's lock under a running owner, from real processes: whatever happens to the lock file or the
/// folder, the owner says so once, plays on, and writes nothing more there, so a second copy never shares the folder
/// with it; a folder where the lock should be is refused.
/// </summary>
public class LockTests
{
    private const string LostLine = "was removed or replaced while the game ran";

    [Theory]
    [InlineData("deleted")]
    [InlineData("swapped")]
    [InlineData("replaced by a folder")]
    [InlineData("data folder recreated")]
    public void A_lock_lost_under_a_running_owner_stops_its_writes_and_a_second_copy_plays_alone(string trick)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "locks and inodes as Linux has them");
        using var dir = new TempFolder();
        var data = dir.File("data");
        var lockFile = Path.Combine(data, DataFolderLock.FileName);
        using var owner = GameProcess.Start(new[] { "--headless", "--autoplay", "--data-dir", data });
        owner.WaitFor("data folder: " + data);

        switch (trick)
        {
            case "deleted":
                File.Delete(lockFile);
                break;
            case "swapped":
                File.WriteAllText(lockFile + ".new", "1\n");
                File.Move(lockFile + ".new", lockFile, overwrite: true);
                break;
            case "replaced by a folder":
                File.Delete(lockFile);
                Directory.CreateDirectory(lockFile);
                break;
            default:
                Directory.Move(data, data + ".old");
                Directory.CreateDirectory(data);
                break;
        }

        // Its next write into the folder finds the lock gone.
        owner.WaitFor(LostLine);

        var (code, error) = GameProcess.Run("--headless", "--autoplay", "--scene", "E1", "--frames", "1500", "--data-dir", data);
        if (trick == "replaced by a folder")
        {
            Assert.Equal(GameCommandLine.BadUsage, code);
            Assert.Contains($"the lock {lockFile} is a folder, not a file", error, StringComparison.Ordinal);
        }
        else
        {
            Assert.True(code == 0, error);
        }

        var left = Snapshot(data);

        // Stopping writes the store: not into a folder the owner no longer holds.
        owner.Signal("TERM");
        Assert.Equal(143, owner.Exit());
        Assert.Equal(left, Snapshot(data));
        Assert.Single(owner.Error.Split('\n'), l => l.Contains(LostLine, StringComparison.Ordinal));
    }

    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories).ToDictionary(f => f, f => Convert.ToHexString(File.ReadAllBytes(f)));
}
