using System.Numerics;
using QuadShot.Desktop;
using QuadShot.Desktop.Cli;
using QuadShot.Desktop.Rendering;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Run;
using QuadShot.Gameplay.Scenes;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Input;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Tests.DeviceServices;

namespace QuadShot.Tests.Reliability;

/// <summary>
/// Input no phone would give, for thousands of frames through the menu, the gate, the tutorial and runs: a dozen
/// fingers, fingers exactly on the middle lines and off the screen, every quadrant pressed and released every
/// frame, the pointer clicking all over the screen every frame. Nothing may throw and nothing may stick: attempts
/// still end, and each end still loads the next scene.
/// </summary>
[Collection("Game")]
public class InputAbuseTests
{
    private const int W = 720;
    private const int H = 1280;

    private readonly ITestOutputHelper _output;

    public InputAbuseTests(ITestOutputHelper output) => _output = output;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Abused_input_through_menu_gate_tutorial_and_runs_throws_nothing_and_sticks_nowhere(bool withPointer)
    {
        Game.ResetForTests();
        using var dir = new TempFolder();
        var trace = dir.File("t.jsonl");

        // A fresh data folder: the menu, then E1 with the tutorial.
        var world = Boot.CreateWorld(
            new GameOptions { Headless = true, DataDir = dir.File("data"), TraceFile = trace },
            new DesktopDeviceParts { Url = SafeUrlOpener.Headless });
        bool bot = false;
        long lastFrame = 0;
        var host = new HeadlessHost(world)
        {
            InputScript = (input, frame) =>
            {
                Abuse(input, frame, withPointer);
                if (bot)
                {
                    Bot.Describe(world, input);
                }
            },
        };

        try
        {
            // Abuse alone first: the menu, the gate and the tutorial meet it with no help.
            host.Run(3000);
            Assert.Equal(MenuContent.MenuSceneName, GameRun.FromTrace(trace).Scenes.First());

            // Then the bot plays through it, so that runs are won and lost under the same storm.
            bot = true;
            host.Run(40000);
            Assert.Equal(0, world.Faults.Total);
            lastFrame = world.Time.FrameCount;
        }
        finally
        {
            Boot.Shutdown(world);
        }

        var run = GameRun.FromTrace(trace);
        var ends = run.AttemptEnds.ToList();
        var loads = run.SceneLoads.ToList();
        _output.WriteLine($"pointer {withPointer}: {ends.Count} attempts ended ({string.Join(", ", ends.Select(e => e.Scene + " " + e.Result))}), {loads.Count} scene loads, {run.Errors.Count()} error lines: {string.Join(" | ", run.Errors.Distinct())}");
        Assert.True(ends.Count >= 4, $"only {ends.Count} attempts ended: {string.Join(", ", ends)}");
        foreach (var (frame, scene, _) in ends)
        {
            // A win loads the next level after half a second, a failure reloads after 3.5 s (at the 1.2 time scale
            // of a run, well inside 4 s of frames), unless the run was still paused by the panel. Cards hold the
            // world's frames, so an end in the last 4 s of the world's frames may not have had its load yet.
            if (frame + 240 > lastFrame)
            {
                continue;
            }

            Assert.Contains(loads, l => l.Frame > frame);
            Assert.Contains(scene[..1], "EMH", StringComparison.Ordinal);
        }

        Assert.DoesNotContain(run.Errors, e => e.Contains("threw in", StringComparison.Ordinal));
    }

    /// <summary>A frame of abuse: twelve fingers, half of them coming and going every frame, and a clicking pointer.</summary>
    private static void Abuse(InputState input, long frame, bool withPointer)
    {
        var odd = frame % 2 == 1;
        Span<Vector2> spots =
        [
            new(W / 2, H / 2), // the crossing of the middle lines
            new(W / 2, (frame * 37) % H), // on the vertical middle line
            new((frame * 53) % W, H / 2), // on the horizontal middle line
            new(0, 0),
            new(W, H),
            new(-50, H + 50), // off the screen
            new(W / 4, H / 4), // quadrant centres: every slot pressed and released every frame
            new(W / 4, 3 * H / 4),
            new(3 * W / 4, H / 4),
            new(3 * W / 4, 3 * H / 4),
            new((frame * 7919) % W, (frame * 104729) % H), // wandering
            new(float.MaxValue, float.MinValue),
        ];
        for (int i = 0; i < spots.Length; i++)
        {
            // The first three stay and move; the others begin on odd frames and end on even ones.
            if (i < 3 || odd)
            {
                input.HoldFinger(100 + i, spots[i]);
            }
        }

        if (withPointer)
        {
            // Down on one frame, up on the next, at a point that sweeps the screen row by row.
            long step = (frame - 1) / 2;
            input.SetPointer(new Vector2((step * 97) % W, H - ((step * 61) % H)), odd);
        }
    }
}
