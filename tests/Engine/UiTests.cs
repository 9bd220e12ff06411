/*
 * Drives buttons and sliders with a scripted pointer and checks which callbacks reach the
 * behaviours behind them, and in what order. Make builds a canvas with one button and one slider
 * wired to a Panel, which adds a word to Calls for each callback. The input script is called with
 * the frame number, the first frame being 1, and sets the pointer's place and whether it is down;
 * the tests then run a counted number of frames and compare the list.
 */
using System.Numerics;
using QuadShot.Gameplay.Hud;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Input;
using QuadShot.Platform.Physics;
using QuadShot.Platform.UI;
using QuadShot.Tests.Menu;
using QuadShot.Tests.Support;

namespace QuadShot.Tests.Engine;

public class UiTests
{
    private sealed class Panel : Behaviour
    {
        public List<string> Calls = new();

        public void ToGun() => Calls.Add("press");

        public void ToExetGun() => Calls.Add("release");

        public void OpenAndClose() => Calls.Add("click");

        /// <summary>
        /// Two decimals are enough to tell the expected values apart and hide small floating-point
        /// differences.
        /// </summary>
        public void Volume(float v) => Calls.Add($"value {v:0.00}");
    }

    private static (World World, Button Button, Slider Slider, Panel Panel) Make(Action<InputState, long> script, out HeadlessHost host)
    {
        var world = TestWorld.Create();
        host = new HeadlessHost(world) { InputScript = script };
        var root = world.Scene.CreateObject("root");
        var canvasObj = world.Scene.CreateObject("Canvas", root); // a canvas need not be at the top level
        canvasObj.AddComponent<Canvas>();
        var panel = canvasObj.AddComponent<Panel>();
        var bObj = world.Scene.CreateObject("slot", canvasObj);
        // Positions are centres: with a size of 100 the button covers 50 to 150 on both axes, and
        // the slider below, 200 wide around 400, covers 300 to 500 across.
        bObj.LocalPosition = new Vector3(100, 100, 0);
        var button = bObj.AddComponent<Button>();
        button.Size = new Vector2(100, 100);
        button.OnPress = panel.ToGun;
        button.OnRelease = panel.ToExetGun;
        button.OnClick = panel.OpenAndClose;
        var sObj = world.Scene.CreateObject("soundSlider", canvasObj);
        sObj.LocalPosition = new Vector3(400, 600, 0);
        var slider = sObj.AddComponent<Slider>();
        slider.Size = new Vector2(200, 40);
        slider.OnValueChanged = panel.Volume;
        return (world, button, slider, panel);
    }

    [Theory]
    [InlineData(120f, "press release click")]
    [InlineData(400f, "press release")]
    public void A_button_takes_the_press_gets_the_release_and_clicks_only_when_released_on_it(float releaseX, string expected)
    {
        var (_, button, _, panel) = Make(
            (input, frame) =>
            {
                // The pointer goes down on the button in frame 2, moves to releaseX while still
                // down in frame 3 and is up in frame 4. At 120 it is still on the button; at 400
                // it is off it, so the release arrives without a click.
                var at = frame < 3 ? new Vector2(90, 110) : new Vector2(releaseX, 110);
                input.SetPointer(at, frame is 2 or 3);
            },
            out var host);
        host.Run(2);
        Assert.True(button.IsPressed);
        host.Run(3);
        Assert.False(button.IsPressed);
        Assert.Equal(expected, string.Join(" ", panel.Calls));
    }

    [Fact]
    public void A_slider_follows_the_pointer_while_held_and_stops_at_its_ends()
    {
        // Frames 2-4 drag from on the slider past its right end; frames 6-7 press beside it and drag across it.
        float[] xs = { 0, 0, 350, 450, 900, 900, 100, 350, 350 };
        // Held in frames 2 to 4, x gives (350 - 300) / 200 = 0.25, then 0.75, then 900 is cut to
        // 1. The press in frame 6 lands at 100, off the slider, so crossing 350 in frame 7 changes
        // nothing. Math.Min keeps later frames on the last entry.
        var (_, _, slider, panel) = Make((input, frame) => input.SetPointer(new Vector2(xs[Math.Min(frame, 8)], 600), frame is >= 2 and <= 4 or 6 or 7), out var host);
        host.Run(8);
        Assert.Equal(new[] { "value 0.25", "value 0.75", "value 1.00" }, panel.Calls);
        Assert.Equal(1f, slider.Value);
    }

    private sealed class StartedPanel : Behaviour
    {
        public string Seen = "not started";

        /// <summary>
        /// Start assigns while Press appends, so the text shows the order: a press that came first
        /// would be wiped out and leave just "started".
        /// </summary>
        protected override void Start() => Seen = "started";

        public void Press() => Seen += " pressed";
    }

    [Fact]
    public void A_press_in_the_first_frame_of_a_scene_reaches_a_started_behaviour()
    {
        var world = TestWorld.Create();
        StartedPanel? panel = null;
        world.Scenes.Add(new SceneDefinition("menu", s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            // The variable is filled while the scene is built, which LoadImmediately does before
            // it returns.
            panel = canvas.AddComponent<StartedPanel>();
            var b = s.CreateObject("Play", canvas);
            b.LocalPosition = new Vector3(50, 50, 0);
            b.AddComponent<Button>().OnPress = panel.Press;
        }));
        world.Scenes.LoadImmediately("menu");
        // The pointer is down from the very first frame, at the button's own position, so start
        // and press have to fit into one frame in the right order.
        var host = new HeadlessHost(world) { InputScript = (input, _) => input.SetPointer(new Vector2(50, 50), true) };
        host.Frame();
        Assert.Equal("started pressed", panel!.Seen);
    }

    [Fact]
    public void An_inactive_or_disabled_button_takes_no_press()
    {
        // Odd frames press at the button's centre and even frames release, so each Run(2) below is
        // one full click: the first while not interactable, the second while inactive, the third
        // with both restored.
        var (_, button, _, panel) = Make((input, frame) => input.SetPointer(new Vector2(100, 100), frame % 2 == 1), out var host);
        button.Interactable = false;
        host.Run(2);
        button.Interactable = true;
        button.GameObject.SetActive(false);
        host.Run(2);
        Assert.Empty(panel.Calls);
        button.GameObject.SetActive(true);
        host.Run(2);
        Assert.Equal("press release click", string.Join(" ", panel.Calls));
    }
}
