using QuadShot.Desktop;
using QuadShot.Desktop.Cli;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Hud;
using QuadShot.Gameplay.Menu;
using QuadShot.Gameplay.Run;
using QuadShot.Gameplay.Services;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Services;
using QuadShot.Platform.UI;
using QuadShot.Testing;
using QuadShot.Tests.DeviceServices;
using QuadShot.Tests.Engine;

namespace QuadShot.Tests.Reliability;

/// <summary>
/// Hostile settings and stored values through a whole game: the privacy control of the menu and of the panel opens
/// only the default https address when the setting is not http or https, and nothing the game writes (store, event
/// log, log, screenshots) lands outside the data folder, whatever the settings, the store or the level files say.
/// </summary>
[Collection("Game")]
public class AddressAndPathTests
{
    [Theory]
    [InlineData("file:///etc/passwd", true)]
    [InlineData("javascript:alert(1)", true)]
    [InlineData("../../outside.html", true)]
    [InlineData("https://ok.example/a b; touch /tmp/owned", false)] // an https address, refused by the opener itself
    public void Hostile_settings_and_store_values_open_no_other_address_and_write_nowhere_else(string privacy, bool fallsBack)
    {
        Game.ResetForTests();
        using var dir = new TempFolder();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), $$"""
            {"privacyPolicyUrl": {{System.Text.Json.JsonSerializer.Serialize(privacy)}}, "advertUnitId": "../../unit", "keySlot0": "../x"}
            """);
        File.WriteAllText(Path.Combine(data, "store.json"), """{"int": {"Level0": 2, "../../Level0": 3}, "text": {"../../evil": "/etc/passwd"}}""");
        var trace = dir.File("t.jsonl");
        var launcher = new RecordingProcessLauncher();
        var world = Boot.CreateWorld(
            new GameOptions { Headless = true, DataDir = data, TraceFile = trace },
            new DesktopDeviceParts { Url = (log, t) => new SafeUrlOpener(log, t, launcher) });
        try
        {
            var host = new HeadlessHost(world);
            host.Run(2);
            world.Scene.FindComponent<StartMenu>()!.PrivacyPolicy();

            // On into the level with the bot, through the panel's own privacy control and a contact screenshot.
            host.InputScript = (input, _) => Bot.Describe(world, input);
            host.Run(400);
            Assert.Equal("E2", world.Scenes.ActiveName);
            world.Scene.FindComponent<SettingsButton>()!.PrivacyPolicy();
            int shot = 0;
            Assert.True(ScreenshotCapture.Capture(world, ref shot));
            host.Run(3500);
        }
        finally
        {
            Boot.Shutdown(world);
        }

        var run = GameRun.FromTrace(trace);
        var started = launcher.Started.Select(i => Assert.Single(i.ArgumentList)).ToList();
        Assert.All(launcher.Started, i => Assert.False(i.UseShellExecute));
        if (fallsBack)
        {
            Assert.Equal(new[] { GameSettings.DefaultPrivacyPolicyUrl, GameSettings.DefaultPrivacyPolicyUrl }, started);
            Assert.Equal(2, run.ErrorsContaining($"setting privacyPolicyUrl '{privacy}' is not an http or https address"));
        }
        else
        {
            Assert.Empty(started);
            Assert.Equal(2, run.ErrorsContaining("url: refused"));
        }

        Assert.Contains("E2 won", run.Attempts);

        // Only the data folder and the trace beside it; inside, only the game's own files.
        Assert.Equal(new[] { "data", "t.jsonl" }, Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName).Order());
        var inside = Directory.GetFileSystemEntries(data, "*", SearchOption.AllDirectories).Select(p => Path.GetRelativePath(data, p)).Order().ToList();
        Assert.Equal(new[] { "analytics.jsonl", "quadshot.lock", "quadshot.log", "screenShot", Path.Combine("screenShot", "0.jpg"), "settings.json", "store.json" }, inside);
    }
}
