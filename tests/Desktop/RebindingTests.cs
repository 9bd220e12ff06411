/*
 * Tests KeyRebinder against a real settings.json and a world standing at the start menu. The
 * constructor writes the file, loads it once and gives that one settings object to both the
 * world's devices and the rebinder's bindings. A bind can therefore be followed from the rebinder
 * to the menu, the HUD template and the file. A refused bind must leave the bindings and the file
 * as they were, and a file that cannot be read costs only the saving.
 */
using QuadShot.Gameplay.Content;
using QuadShot.Desktop.Input;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Hud;
using QuadShot.Gameplay.Menu;
using QuadShot.Gameplay.Scenes;
using QuadShot.Gameplay.Services.Clients;
using QuadShot.Gameplay.Templates;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;
using QuadShot.Testing;
using QuadShot.Tests.DeviceServices;
using QuadShot.Tests.Support;

namespace QuadShot.Tests.Desktop;


/// <summary>The key card's bindings: refused when taken or the game's own, else at once in the HUD and in settings.json.</summary>
[Collection("Game")]
public sealed class RebindingTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly World _world;
    private readonly KeyRebinder _rebinder;

    public RebindingTests()
    {
        // A hand-written file: a comment, a setting of another kind, one binding changed from its default.
        File.WriteAllText(_folder.File("settings.json"), "{ // mine\n \"advertFail\": \"true\", \"keySlot1\": \"G\" }");
        var log = new MemoryLog();
        // Loaded after the file is written and before the world is built, since the devices below
        // carry this same object.
        var settings = SettingsFile.Load(_folder.File("settings.json"), log);
        var devices = TestWorld.HeadlessDevicesForTests() with { DataFolder = new DataFolder(_folder.Path, log), Log = log, Settings = settings };
        Game.ResetForTests();
        // The templates are needed to load the HUD button later, and the menu scene to find
        // StartMenu in it.
        _world = WorldBuilder.New().WithDevices(devices).WithTemplates().WithScenes(MenuContent.MenuScene()).Start(MenuContent.MenuSceneName);
        _rebinder = new KeyRebinder(_world, KeyBindings.FromSettings(settings, log), PadBindings.FromSettings(settings, log));
    }

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("key", "U", "U is already the key of the upper right quadrant; choose another")]
    [InlineData("key", "Kp9", "KP9 is already the key of the upper right quadrant; choose another")]
    [InlineData("key", "G", "G is already the key of the lower left quadrant; choose another")]
    [InlineData("key", "Escape", "ESCAPE is one of the game's own keys; choose another")]
    [InlineData("key", "F11", "F11 is one of the game's own keys; choose another")]
    [InlineData("key", "NoSuchKey", "NoSuchKey is no key the game knows")]
    [InlineData("pad", "RightTrigger1", "RB is already the button of the upper right quadrant; choose another")]
    [InlineData("pad", "RightFaceDown", "A works the panels and cards; choose another button")]
    [InlineData("pad", "LeftFaceUp", "D-pad up works the panels and cards; choose another button")]
    public void A_key_or_button_bound_elsewhere_or_kept_by_the_game_is_refused_and_nothing_changes(string kind, string name, string message)
    {
        // The whole text is compared afterwards, so even a rewrite with the same values would fail
        // if it lost the hand-written comment.
        string before = File.ReadAllText(_folder.File("settings.json"));
        // Slot 2 is the upper left quadrant. G is refused because the file gave it to slot 1,
        // which shows that the check uses the loaded bindings and not the defaults.
        var answer = kind == "key" ? _rebinder.BindKey(2, name) : _rebinder.BindPad(2, name);

        Assert.False(answer.Bound);
        Assert.Equal(message, answer.Message);
        Assert.Equal("R", _rebinder.Keys.LabelOf(2));
        Assert.Equal("LB", _rebinder.Pads.LabelOf(2));
        Assert.Equal(before, File.ReadAllText(_folder.File("settings.json")));
    }

    [Fact]
    public void An_accepted_key_shows_at_once_and_is_saved_beside_the_files_other_entries()
    {
        var answer = _rebinder.BindKey(2, "K");
        Assert.True(answer.Bound, answer.Message);
        Assert.Equal("Upper left quadrant: K", answer.Message);
        Assert.Equal("K", _rebinder.Keys.LabelOf(2));
        Assert.Equal(2, _rebinder.Keys.KeyCount(2)); // keypad 7 stays beside it

        // The menu's key line now, the level's slot button from the next template built.
        var menu = _world.Scene.FindComponent<StartMenu>()!;
        // Slots 2 and 3 are the upper left and right, 1 and 0 the lower left and right, so the
        // line reads slots 2, 3, 1, 0: K, U, G, J.
        Assert.Equal("Keys: K and U above, G and J below", menu.GameObject.GetChild(2).GetComponent<Text>()!.Value);
        var button = _world.Templates.Load(HudTemplates.ButtonPath).GetChild(2);
        Assert.Equal("K", button.GetChild(17).GetComponent<Text>()!.Value);

        Assert.True(_rebinder.BindPad(0, "RightFaceLeft").Bound);
        // The check for taken keys must leave out the slot being bound, or choosing a slot's
        // present key again would be refused.
        Assert.True(_rebinder.BindKey(0, "J").Bound); // its own key again

        // Read again from disk, so the lines below prove what was saved and not what the shared
        // settings object holds in memory.
        var saved = SettingsFile.Load(_folder.File("settings.json"), new MemoryLog());
        Assert.Equal("K,Kp7", saved["keySlot2"]);
        // The file gave this slot one key and no keypad key, and saving another slot does not add
        // one.
        Assert.Equal("G", saved["keySlot1"]);
        Assert.Equal("true", saved["advertFail"]);
        Assert.Equal("RightFaceLeft", saved["padSlot0"]);
        // The file keeps the button's name, RightFaceLeft, while the player sees its label, X; a
        // reload has to turn one into the other.
        Assert.Equal("X", PadBindings.FromSettings(saved, null).LabelOf(0));
        Assert.Equal("K", KeyBindings.FromSettings(saved, null).LabelOf(2));
    }

    [Fact]
    public void A_settings_file_that_cannot_be_read_is_kept_and_the_key_holds_for_this_run()
    {
        // The file is spoiled only after the constructor has loaded it, so the bindings in memory
        // are good and just the saving can fail.
        File.WriteAllText(_folder.File("settings.json"), "{ not json");
        var answer = _rebinder.BindKey(3, "I");

        // Bound tells that the key is in use, not that it was saved; only the end of the message
        // tells of the failed write.
        Assert.True(answer.Bound);
        Assert.EndsWith("(for this run: settings.json could not be written)", answer.Message, StringComparison.Ordinal);
        Assert.Equal("I", _rebinder.Keys.LabelOf(3));
        // The unreadable text stays as it was, where writing fresh settings over it would lose the
        // player's entries.
        Assert.Equal("{ not json", File.ReadAllText(_folder.File("settings.json")));
    }
}
