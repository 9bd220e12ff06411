/*
 * Checks how KeyBindings reads the keys of the four slots from the keySlot0 to keySlot3 settings,
 * each a comma-separated list of key names. FromSettings builds the bindings and falls back to a
 * slot's default where the text is unusable. KeepKnownKeys writes such defaults back into the
 * settings dictionary, so it runs first and a later FromSettings then finds nothing to report.
 */
using QuadShot.Desktop;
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
        // A slot's label is the name of its first key, so the second key of slot 2 shows only in
        // the count.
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
        // Names match in any letter case and labels come out in capitals. The log may be null, and
        // the slots missing from the settings do no harm.
        Assert.Equal("KP6", KeyBindings.FromSettings(new Dictionary<string, string> { ["keySlot0"] = "kp6" }, null).LabelOf(0));
        Assert.Equal("F", b.LabelOf(1));
        Assert.Equal("7", b.LabelOf(2));
        Assert.Equal("U", b.LabelOf(3));
        Assert.True(log.Contains("keySlot1"));
        Assert.True(log.Contains("keySlot3"));
        // One line for the unknown name and one for the empty text; the two good bindings log
        // nothing.
        Assert.Equal(2, log.Lines.Count);
    }

    [Fact]
    public void A_bad_binding_goes_back_to_the_default_in_the_settings_so_the_hud_shows_the_working_key()
    {
        var log = new MemoryLog();
        var settings = new Dictionary<string, string> { ["keySlot0"] = "K", ["keySlot1"] = "NoSuchKey", ["keySlot2"] = "" };
        // The dictionary is changed in place: K stays, while the unknown name and the empty text
        // are replaced. keySlot3 is absent and adds no line, which leaves two.
        KeyBindings.KeepKnownKeys(settings, log);

        Assert.Equal("K", settings["keySlot0"]);
        Assert.Equal(DesktopSettings.Defaults["keySlot1"], settings["keySlot1"]);
        Assert.Equal(DesktopSettings.Defaults["keySlot2"], settings["keySlot2"]);
        Assert.Equal(2, log.Lines.Count);

        // Once mended, the window's own reading of the bindings has nothing more to say.
        var later = new MemoryLog();
        KeyBindings.FromSettings(settings, later);
        Assert.Empty(later.Lines);
    }

    /// <summary>
    /// The rows fit slots settled in order from 0, each against the others as they then stand. In
    /// the last row slot 0 gives up K and goes back to J, so slot 3 no longer clashes and keeps K
    /// without a line. In the first row slot 0 still has J after its reset, so slots 1 and 2 each
    /// clash with it.
    /// </summary>
    [Theory]
    [InlineData("J", "J", "J", "U,Kp9", "J F R U", "keySlot0 = \"J\" binds J, which slot 1 has too|keySlot1 = \"J\" binds J, which slot 0 has too|keySlot2 = \"J\" binds J, which slot 0 has too")]
    [InlineData("F", "F,Kp1", "R,Kp7", "U,Kp9", "J F R U", "keySlot0 = \"F\" binds F, which slot 1 has too")]
    [InlineData("Escape", "F,Kp1", "P", "U,Kp9", "J F R U", "keySlot0 = \"Escape\" binds ESCAPE, one of the game's own keys|keySlot2 = \"P\" binds P, one of the game's own keys")]
    [InlineData("K", "L", "R,Kp7", "K", "J L R K", "keySlot0 = \"K\" binds K, which slot 3 has too")]
    public void A_hand_edited_binding_that_shares_a_key_or_takes_one_of_the_games_keeps_the_default_with_a_log_line(
        string slot0, string slot1, string slot2, string slot3, string labels, string logged)
    {
        var log = new MemoryLog();
        var settings = new Dictionary<string, string> { ["keySlot0"] = slot0, ["keySlot1"] = slot1, ["keySlot2"] = slot2, ["keySlot3"] = slot3 };
        KeyBindings.KeepKnownKeys(settings, log);

        var b = KeyBindings.FromSettings(settings, null);
        Assert.Equal(labels, string.Join(" ", Enumerable.Range(0, 4).Select(b.LabelOf)));
        var lines = logged.Split('|');
        // The count together with the search for each line shows that the expected lines were
        // logged and no others.
        Assert.Equal(lines.Length, log.Lines.Count);
        foreach (var line in lines)
        {
            Assert.True(log.Contains(line), string.Join("\n", log.Lines.Select(l => l.Text)));
        }

        // Every key works one slot only.
        var all = Enumerable.Range(0, 4).SelectMany(s => Enumerable.Range(0, b.KeyCount(s)).Select(i => b.KeyCode(s, i))).ToList();
        // Labels show only first keys; comparing the codes of all keys also catches a clash
        // between second ones, such as those of the keypad.
        Assert.Equal(all.Count, all.Distinct().Count());
    }
}
