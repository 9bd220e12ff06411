/*
 * Starts test plays from the level editor's document inside a running headless game and checks
 * what they do and what they leave behind. PlayWorld.Start puts a second world in Game.World, a
 * HeadlessHost steps it, and disposing the play puts the first world back. Game's state is static
 * and shared, so the tests sit in one collection, the world-building ones reset Game first, and
 * they shut their world down in a finally block. Before each host frame the play gets its
 * BeforeFrame call. Two helpers turn Game's fields and the data folder into comparable text.
 */
using System.Collections;
using System.Reflection;
using QuadShot.Desktop;
using QuadShot.Desktop.Cli;
using QuadShot.Desktop.Editor;
using QuadShot.Gameplay;
using QuadShot.Gameplay.Editor;
using QuadShot.Gameplay.Hud;
using QuadShot.Gameplay.Run;
using QuadShot.Platform.Audio;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Services;
using QuadShot.Tests.DeviceServices;

namespace QuadShot.Tests.Editor;

/// <summary>A test play runs the real level in a world of its own and leaves the game's state and its files as they were.</summary>
[Collection("Game")]
public class TestPlayTests
{
    /// <summary>
    /// One bot run covers a win and a failure, with snapshots of fields, files, scenes and the
    /// store taken before and compared after the play is disposed.
    /// </summary>
    [Fact]
    public void A_test_play_won_and_failed_writes_nothing_and_hands_back_every_game_field()
    {
        Game.ResetForTests();
        using var dir = new TempFolder();
        var world = Boot.CreateWorld(new GameOptions { Headless = true, DataDir = dir.File("data") }, new DesktopDeviceParts { Url = SafeUrlOpener.Headless });
        try
        {
            // Distinctive values go in before the snapshots, so a play that merely reset the game
            // to its defaults would be caught as well.
            world.Devices.Store.SetInt("Level0", 3);
            Game.level = new[] { 3, 1, 1 };
            Game.RET = 17;
            Game.Board[2, 1] = 5;
            var files = Files(dir.Path);
            var before = Fields();
            int scenes = world.Scenes.Count;

            // From segment 6: the rest of the template level, with the colours the editor shows there.
            var level = TestLevel.From(LevelDocument.Template(), 6);
            Assert.Equal(new[] { "1", "1", "1", "1", "2" }, level.Name.Take(5));
            var audio = new LoopingSounds();
            using (var play = PlayWorld.Start(level, "mine.json", 720, 1280, d => d with { Audio = audio }, out var problems))
            {
                Assert.Empty(problems);
                Assert.NotNull(play);
                Assert.Same(play!.World, Game.World);
                bool playing = true;
                // The script reads the playing variable anew on each call, so clearing it below
                // turns the same bot from hitting into missing without a new host.
                var host = new HeadlessHost(play.World) { InputScript = (input, _) => QuadShot.Desktop.Headless.Autoplay.Fingers(play.World, input, misses: !playing) };
                // The loop ends at the first failure; the limit of 20000 frames only keeps a stuck
                // play from running for ever, and the assertions below then report it.
                for (int f = 0; f < 20000 && play.Failures == 0; f++)
                {
                    play.BeforeFrame(host.Step);
                    host.Frame();
                    if (play.Wins > 0)
                    {
                        // Won once: the bot then only opens the gate, so the next attempt fails.
                        playing = false;
                    }
                }

                // One win and one failure make two finished attempts; the count of 3 shows that
                // another had already begun after the failure.
                Assert.True(play.Wins == 1, $"{play.Attempts} attempts, {play.Wins} won, {play.Failures} failed, {play.World.Scene.Name}");
                Assert.Equal(1, play.Failures);
                Assert.Equal(3, play.Attempts);
            }

            // The level's music loops in the window's audio until the play ends; then nothing of it plays on.
            Assert.True(audio.Started > 0);
            // This must come after the using block, since it is the disposal that has to silence
            // the loops. The count of started loops keeps an empty set from passing merely because
            // no music ever played.
            Assert.Empty(audio.Playing);
            Assert.Equal(before, Fields());
            Assert.Same(world, Game.World);
            Assert.Equal(scenes, world.Scenes.Count);
            Assert.Equal(3, world.Devices.Store.GetInt("Level0"));
            Assert.Equal(files, Files(dir.Path));
        }
        finally
        {
            Boot.Shutdown(world);
        }
    }

    /// <summary>
    /// The guide's prompt is read after three frames in a play given the window's own host parts,
    /// so the key in the text comes from those bindings.
    /// </summary>
    [Fact]
    public void A_test_play_names_the_keys_at_its_gate_as_the_window_binds_them()
    {
        Game.ResetForTests();
        using var dir = new TempFolder();
        var world = Boot.CreateWorld(new GameOptions { Headless = true, DataDir = dir.File("data") }, new DesktopDeviceParts { Url = SafeUrlOpener.Headless });
        try
        {
            // The template opens on "3", the upper right quadrant: U by default.
            var level = TestLevel.From(LevelDocument.Template(), 0);
            using var play = PlayWorld.Start(level, "mine.json", 720, 1280, EditorWindow.HostParts(world.Devices), out _);
            var host = new HeadlessHost(play!.World);
            for (int f = 0; f < 3; f++)
            {
                play.BeforeFrame(host.Step);
                host.Frame();
            }

            var guide = play.World.Scene.FindComponent<GateGuide>()!;
            Assert.Equal("Hold U", guide.Prompt!.Value);
        }
        finally
        {
            Boot.Shutdown(world);
        }
    }

    /// <summary>
    /// Starting at segment 15 leaves five of the 20 segments, which take template slots 0 to 4; the
    /// slots from 5 on are emptied while the level keeps its full length of 20 names. The result
    /// must still parse once written. Segment 20 is one past the last, and for it StartSegment
    /// returns -1.
    /// </summary>
    [Fact]
    public void A_test_level_from_a_late_segment_fills_the_templates_it_no_longer_needs_with_nothing()
    {
        var d = LevelDocument.Template();
        var t = TestLevel.From(d, 15);
        Assert.Equal(20, t.Name.Count);
        Assert.Equal(1, t.Part);
        Assert.Equal(new[] { 0, 0, 0, 0, 2 }, t.Space.Take(5));
        Assert.All(t.Templates.Skip(5), x => Assert.Empty(x));
        Assert.True(QuadShot.Gameplay.Levels.LevelParser.Parse("t.json", LevelWriter.Write(t)).IsValid);
        Assert.Equal(-1, TestLevel.StartSegment(d, 20));
    }

    /// <summary>The looping sounds that are playing, as the window's audio keeps them.</summary>
    private sealed class LoopingSounds : IAudioDevice
    {
        public HashSet<AudioSource> Playing { get; } = new();

        public int Started { get; private set; }

        /// <summary>
        /// One-shot sounds are ignored, since only a loop would go on sounding after the play has
        /// ended.
        /// </summary>
        public void Play(AudioClip clip, float volume, bool loop, AudioSource source)
        {
            if (loop)
            {
                Playing.Add(source);
                Started++;
            }
        }

        public void Stop(AudioSource source) => Playing.Remove(source);
    }

    /// <summary>Every static field of Game, arrays by their contents.</summary>
    private static List<string> Fields()
    {
        var list = new List<string>();
        // Private fields are read too, so a new static field on Game is covered without any change
        // here.
        foreach (var f in typeof(Game).GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
        {
            object? v = f.GetValue(null);
            // Arrays are written out by element, so { 3, 1, 1 } becomes "3,1,1" and a changed cell
            // shows. Other objects carry their identity hash, so an equal-looking replacement
            // still counts as a change. The Array case has to come before the last one, which
            // would show only the identity and type.
            string text = v switch
            {
                null => "null",
                Array a => string.Join(",", a.Cast<object>()),
                ValueType or string => v.ToString()!,
                _ => $"{v.GetType().Name}#{System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(v)}:{v}",
            };
            list.Add($"{f.Name}={text}");
        }

        return list;
    }

    private static List<string> Files(string root)
    {
        var list = new List<string>();
        // Sorting by ordinal makes the two lists comparable whatever order the file system
        // returns.
        foreach (var f in Directory.GetFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Lock files are left out of both lists, so one appearing or going does not count as a
            // written file.
            if (f.EndsWith(".lock", StringComparison.Ordinal))
            {
                continue;
            }

            // The hash catches a file rewritten with other contents under the same name.
            list.Add($"{Path.GetRelativePath(root, f)} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))}");
        }

        return list;
    }
}
