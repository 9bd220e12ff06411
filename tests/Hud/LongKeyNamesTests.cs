using QuadShot.Desktop.Art;
using QuadShot.Desktop.Input;
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Hud;
using QuadShot.Gameplay.Menu;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.UI;
using QuadShot.Tests.DeviceServices;
using QuadShot.Tests.Levels;
using QuadShot.Tests.Run;

namespace QuadShot.Tests.Hud;

/// <summary>
/// Long key names (the arrows, "PrintScreen") on the gate's prompt, its key badges and the key card's rows: each
/// stays on one line of its box, measured with the window's typeface; the default keys keep their size.
/// </summary>
[Collection("Game")]
public class LongKeyNamesTests
{
    public static TheoryData<string[], bool> Bindings => new()
    {
        { new[] { "J", "F", "R", "U" }, false }, // the defaults: drawn exactly as they always were
        { new[] { "Down", "Left", "Up", "Right" }, true }, // the arrows, a layout players choose
        { new[] { "RightBracket", "KpMultiply", "LeftControl", "PrintScreen" }, true }, // the longest names
    };

    private static readonly Painter Typeface = new(Atlas.WithoutTexture(AtlasLayout.Paint()));

    private static Dictionary<string, string> Settings(string[] keys)
    {
        var settings = new Dictionary<string, string>();
        for (int s = 0; s < 4; s++)
        {
            settings[KeyBindings.SettingPrefix + s] = keys[s];
        }

        return settings;
    }

    private static World Load(Dictionary<string, string> settings, string scene)
    {
        Game.ResetForTests();
        var devices = new RunDevices();
        var world = new World(devices.Devices with { Settings = settings });
        GameContent.Install(world, new GameContentOptions(LevelFiles.ShippedDirectory));
        devices.Clients.Attach(world);
        Game.level = new[] { 15, 15, 15 };
        Game.Hand = false;
        world.Scenes.LoadImmediately(scene);
        return world;
    }

    // As the window draws it: one line at the size it picks for the box, inside the box's height too.
    private static float Drawn(Text t)
    {
        float size = Typeface.LabelSize(t, t.Size.X, t.FontSize);
        Assert.True(Typeface.LineCount(t.Value, t.Size.X, size) == 1, $"\"{t.Value}\" at {size:0.#} wraps in {t.Size.X:0}");
        Assert.True(size * 1.15f <= t.Size.Y, t.Value);
        return size;
    }

    [Theory]
    [MemberData(nameof(Bindings))]
    public void The_gate_prompt_and_badges_and_the_key_card_rows_keep_to_one_line(string[] keys, bool longNames)
    {
        var settings = Settings(keys);
        var world = Load(settings, "H15"); // its first target wants all four quadrants
        var host = new HeadlessHost(world);
        host.Run(2);
        var guide = world.Scene.FindComponent<GateGuide>()!;
        var labels = KeyBindings.FromSettings(settings, null);
        Assert.Equal($"Hold {labels.LabelOf(2)} + {labels.LabelOf(3)} + {labels.LabelOf(1)} + {labels.LabelOf(0)}", guide.Prompt!.Value);

        var lines = new List<Text> { guide.Prompt };
        lines.AddRange(guide.Badges.Select(b => b.GameObject.GetChild(0).GetComponent<Text>()!));

        var card = KeyBindingCard.For(world);
        card.Open();
        host.Run(1);
        var pads = PadBindings.FromSettings(settings, null);
        for (int s = 0; s < 4; s++)
        {
            card.Show(s, labels.LabelOf(s), pads.LabelOf(s));
        }

        for (int s = 0; s < 4; s++)
        {
            var row = card.Root!.FindChild("Row" + s)!.GetComponentInChildren<Text>()!;
            Assert.Contains(labels.LabelOf(s), row.Value, StringComparison.Ordinal);
            lines.Add(row);
        }

        var sizes = lines.Select(Drawn).ToArray();
        bool shrunk = lines.Zip(sizes).Any(p => p.Second < p.First.FontSize);
        Assert.Equal(longNames, shrunk);
    }
}
