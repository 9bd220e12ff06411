using QuadShot.Desktop.Input;
using QuadShot.Platform.Services;
using QuadShot.Testing;

namespace QuadShot.Tests.Desktop;

public class KeyBindingTests
{
    [Fact]
    public void Defaults_lay_the_keys_out_like_the_quadrants()
    {
        var b = KeyBindings.Default;
        Assert.Equal(new[] { "J", "F", "R", "U" }, new[] { b.LabelOf(0), b.LabelOf(1), b.LabelOf(2), b.LabelOf(3) });
        Assert.Equal(2, b.KeyCount(2)); // R and keypad 7
    }

    [Fact]
    public void Settings_rebind_a_slot_and_a_bad_name_keeps_the_default_with_a_log_line()
    {
        var log = new MemoryLog();
        var settings = new Dictionary<string, string>
        {
            ["keySlot0"] = "K, Kp6",
            ["keySlot1"] = "NoSuchKey",
            ["keySlot2"] = "7",
            ["keySlot3"] = "",
        };
        var b = KeyBindings.FromSettings(settings, log);

        Assert.Equal("K", b.LabelOf(0));
        Assert.Equal("KP6", KeyBindings.FromSettings(new Dictionary<string, string> { ["keySlot0"] = "kp6" }, null).LabelOf(0));
        Assert.Equal("F", b.LabelOf(1));
        Assert.Equal("7", b.LabelOf(2));
        Assert.Equal("U", b.LabelOf(3));
        Assert.True(log.Contains("keySlot1"));
        Assert.True(log.Contains("keySlot3"));
        Assert.Equal(2, log.Lines.Count);
    }

    [Fact]
    public void A_bad_binding_goes_back_to_the_default_in_the_settings_so_the_hud_shows_the_working_key()
    {
        var log = new MemoryLog();
        var settings = new Dictionary<string, string> { ["keySlot0"] = "K", ["keySlot1"] = "NoSuchKey", ["keySlot2"] = "" };
        KeyBindings.KeepKnownKeys(settings, log);

        Assert.Equal("K", settings["keySlot0"]);
        Assert.Equal(SettingsFile.Defaults["keySlot1"], settings["keySlot1"]);
        Assert.Equal(SettingsFile.Defaults["keySlot2"], settings["keySlot2"]);
        Assert.Equal(2, log.Lines.Count);

        // Once mended, the window's own reading of the bindings has nothing more to say.
        var later = new MemoryLog();
        KeyBindings.FromSettings(settings, later);
        Assert.Empty(later.Lines);
    }
}
