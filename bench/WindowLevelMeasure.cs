using System.Diagnostics;
using System.Globalization;
using QuadShot.Desktop.Art;
using QuadShot.Desktop.Input;
using QuadShot.Desktop.Rendering;
using QuadShot.Desktop.Window;
using QuadShot.Platform.Engine;
using Raylib_cs;

namespace QuadShot.Bench;

/// <summary>
/// `--level NAME --window`: the level played by the bot as in `--level`, but each frame also rendered by the
/// window's renderer (key hints and light included) into the logical frame, then shown in a window. A frame's figure
/// is the game's own work: the update and the render submission, with the GPU flush (ending the frame's texture,
/// which hands the batch to GL) timed beside it and left out, as is the buffer swap.
/// </summary>
internal static class WindowLevelMeasure
{
    private const int WarmUpPlays = 3;
    private const int WarmUpPlayFrames = 1_500;

    public static int Run(string scene, int frames, TextWriter output, TextWriter error)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(360, 640, "bench");
        if (!Raylib.IsWindowReady())
        {
            error.WriteLine("no window could be opened (run under xvfb-run -a)");
            return 2;
        }

        try
        {
            using var atlas = Atlas.Create(AtlasLayout.Paint());
            var target = Raylib.LoadRenderTexture(720, 1280);
            var renderer = new SceneRenderer(atlas, target, new QuadShot.Platform.Services.NullLog());
            var hints = new KeyHints(KeyBindings.Default, renderer.Painter);
            renderer.Underlay = (w, p) =>
            {
                hints.Light.Draw(w, p);
                hints.Draw(w, p);
            };
            var timed = new TimedRenderer(renderer);
            for (int p = 0; p < WarmUpPlays; p++)
            {
                var warm = Fresh(scene, timed);
                for (int f = 0; f < WarmUpPlayFrames && warm.Playing; f++)
                {
                    Frame(warm, timed, target);
                }
            }

            var work = new long[frames];
            var flush = new long[frames];
            var submission = new long[frames];
            int restarts = 0;
            var play = Fresh(scene, timed);
            for (int f = 0; f < frames; f++)
            {
                if (!play.Playing)
                {
                    play = Fresh(scene, timed);
                    restarts++;
                }

                (work[f], flush[f]) = Frame(play, timed, target);
                submission[f] = timed.Submission;
            }

            Raylib.UnloadRenderTexture(target);
            Array.Sort(work);
            Array.Sort(flush);
            Array.Sort(submission);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window level {scene}: median {Micro(work[frames / 2]):0.0} us, p99 {Micro(work[(int)(frames * 0.99)]):0.0} us"));
            error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frames} frames ({restarts} restarts); render submission in them: median {Micro(submission[frames / 2]):0.0} us, p99 {Micro(submission[(int)(frames * 0.99)]):0.0} us; GPU flush beside them: median {Micro(flush[frames / 2]):0.0} us, p99 {Micro(flush[(int)(frames * 0.99)]):0.0} us; the last frame drew {renderer.WorldItems} sprites and looked at {renderer.WorldVisited} objects"));
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static LevelPlay Fresh(string scene, TimedRenderer renderer)
    {
        var play = LevelPlay.Start(scene);
        play.Host.Run(LevelFrameMeasure.SetUpFrames);
        play.Host.Renderer = renderer;
        return play;
    }

    private static (long Work, long Flush) Frame(LevelPlay play, TimedRenderer renderer, RenderTexture2D target)
    {
        long t0 = Stopwatch.GetTimestamp();
        play.Host.Frame();
        long t1 = Stopwatch.GetTimestamp();
        long flush = renderer.Rendered ? renderer.Flush : 0;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, 720, -1280), new Rectangle(0, 0, 360, 640), System.Numerics.Vector2.Zero, 0f, Color.White);
        Raylib.EndDrawing();
        return (t1 - t0 - flush, flush);
    }

    private static double Micro(long ticks) => ticks * 1e6 / Stopwatch.Frequency;

    /// <summary>The renderer with the flush timed: from its last submission (the top overlay) to the end of the frame.</summary>
    private sealed class TimedRenderer : IRenderer
    {
        private readonly SceneRenderer _inner;
        private long _submitted;

        public TimedRenderer(SceneRenderer inner)
        {
            _inner = inner;
            inner.TopOverlay = (_, _) => _submitted = Stopwatch.GetTimestamp();
        }

        public bool Rendered { get; private set; }

        public long Flush { get; private set; }

        public long Submission { get; private set; }

        public void Render(World world)
        {
            long t0 = Stopwatch.GetTimestamp();
            _inner.Render(world);
            Submission = _submitted - t0;
            Flush = Stopwatch.GetTimestamp() - _submitted;
            Rendered = true;
        }
    }
}
