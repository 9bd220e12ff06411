using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using QuadShot.Desktop.Art;
using QuadShot.Desktop.Input;
using QuadShot.Desktop.Rendering;
using QuadShot.Desktop.Window;
using QuadShot.Gameplay.Content;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace QuadShot.Bench;

/// <summary>
/// The scene renderer against plain DrawTexturePro calls for the same N sprites from the same atlas, into the same
/// logical frame, side by side in one window (run under xvfb-run). The CPU side of a frame is timed from just after
/// BeginDrawing to the last submission, before the batch is flushed to the GPU (for the renderer: its overlay, the last
/// thing it does before it ends the texture); the flush (ending the texture, which hands the batch to GL) is timed
/// apart and reported beside it, and the buffer swap stays out. Frames of the two alternate so that both see the same
/// machine. Also counts the draw calls the renderer
/// submits for a level scene: a render batch large enough never to fill is made active, and its draw count is read
/// at the end of the frame (from the overlay, the last thing before the frame is flushed).
/// </summary>
internal static unsafe class RendererMeasure
{
    private const int Width = 720;
    private const int Height = 1280;
    private static RenderBatch* _counting;
    private static int _calls;
    private static readonly string[] Names = { SpriteNames.Virus, SpriteNames.TargetBase, SpriteNames.Ring, SpriteNames.Spark, SpriteNames.Marker };

    public static string Run(int frames, string levelScene)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(360, 640, "bench");
        if (!Raylib.IsWindowReady())
        {
            return "Renderer: no window could be opened (run under xvfb-run -a).";
        }

        try
        {
            using var atlas = Atlas.Create(AtlasLayout.Paint());
            var target = Raylib.LoadRenderTexture(Width, Height);
            var text = new System.Text.StringBuilder();
            text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"Renderer against plain draw calls ({frames} frames each, alternating; CPU side up to the GPU flush, the flush beside it)"));
            text.AppendLine("| sprites | plain CPU median | renderer CPU median | rate ratio, medians (plain time / renderer time) | plain fastest | renderer fastest | rate ratio, fastest | flush median, plain / renderer | renderer draw calls |");
            text.AppendLine("|---|---|---|---|---|---|---|---|---|");
            var cpu = new double[2];
            var whole = new double[2];
            int k = 0;
            foreach (int n in new[] { 1000, 10000 })
            {
                var r = Compare(atlas, target, n, frames);
                text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"| {n} | {r.Plain:0.0} us | {r.Ours:0.0} us | {r.Plain / r.Ours:0.00} | {r.PlainMin:0.0} us | {r.OursMin:0.0} us | {r.PlainMin / r.OursMin:0.00} | {r.PlainFlush:0.0} us / {r.OursFlush:0.0} us | {r.Calls} |"));
                cpu[k] = r.Plain / r.Ours;
                whole[k++] = (r.Plain + r.PlainFlush) / (r.Ours + r.OursFlush);
            }

            int levelCalls = LevelDrawCalls(atlas, target, levelScene);
            text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"Level scene {levelScene}, 900 frames into the run, with the key hints: {levelCalls} draw calls."));

            // A renderer that draws some of its GL work before the flush pays it inside the CPU clock; the CPU and
            // flush together compare such builds fairly. The CPU line stays the last.
            text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"renderer CPU and flush vs plain: 1000 sprites {whole[0]:0.00}, 10000 sprites {whole[1]:0.00}"));
            text.Append(string.Create(CultureInfo.InvariantCulture, $"renderer CPU vs plain: 1000 sprites {cpu[0]:0.00}, 10000 sprites {cpu[1]:0.00}"));
            Raylib.UnloadRenderTexture(target);
            return text.ToString();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static (double Plain, double Ours, double PlainMin, double OursMin, double PlainFlush, double OursFlush, int Calls) Compare(Atlas atlas, RenderTexture2D target, int n, int frames)
    {
        var world = WorldBuilder.New().WithDevices(HeadlessDevices.Create()).WithScreen(Width, Height).Build();
        var scene = world.Scene;
        var cam = scene.CreateObject("camera");
        scene.MainCamera = cam.AddComponent<QuadShot.Platform.Rendering.Camera>();
        var sprites = new Sprite[Names.Length];
        for (int k = 0; k < Names.Length; k++)
        {
            sprites[k] = new Sprite(Names[k]);
        }

        // A grid filling the picture at depth 20; the plain calls get the same rectangles, worked out once.
        var projection = new Desktop.Rendering.CameraProjection(Vector3.Zero, Quaternion.Identity, 60f, 0.1f, 200f, Width, Height);
        int cols = (int)MathF.Ceiling(MathF.Sqrt(n * 0.5f));
        int rows = (n + cols - 1) / cols;
        var source = new Rectangle[n];
        var dest = new Rectangle[n];
        var origin = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var o = scene.CreateObject("s");
            float x = ((i % cols) + 0.5f) / cols - 0.5f;
            float y = ((i / cols) + 0.5f) / rows - 0.5f;
            o.LocalPosition = new Vector3(x * 12f, y * 22f, 20f);
            var sr = o.AddComponent<SpriteRenderer>();
            sr.Sprite = sprites[i % sprites.Length];
            sr.Size = new Vector2(0.5f);
            projection.Project(o.LocalPosition, out var screen, out _, out float ppu);
            var size = sr.Size * ppu;
            source[i] = atlas.Source(atlas.Region(atlas.SlotOf(sr.Sprite.Name)));
            dest[i] = new Rectangle(screen.X, screen.Y, size.X, size.Y);
            origin[i] = size * 0.5f;
        }

        var renderer = new SceneRenderer(atlas, target, world.Devices.Log);
        var background = Painter.ToRaylib(cam.GetComponent<QuadShot.Platform.Rendering.Camera>()!.Background);
        var plainTicks = new long[frames];
        var ourTicks = new long[frames];
        var plainFlush = new long[frames];
        var ourFlush = new long[frames];
        long flush = 0;
        long Plain()
        {
            Raylib.BeginDrawing();
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(background);
            for (int i = 0; i < n; i++)
            {
                Raylib.DrawTexturePro(atlas.Texture, source[i], dest[i], origin[i], 0f, Color.White);
            }

            long t1 = Stopwatch.GetTimestamp();
            Raylib.EndTextureMode();
            Rlgl.DrawRenderBatchActive();
            flush = Stopwatch.GetTimestamp() - t1;
            Raylib.EndDrawing();
            return t1 - t0;
        }

        long submitted = 0;
        renderer.Overlay = (_, _) => submitted = Stopwatch.GetTimestamp();
        long Ours()
        {
            Raylib.BeginDrawing();
            long t0 = Stopwatch.GetTimestamp();
            renderer.Render(world);
            Rlgl.DrawRenderBatchActive();
            flush = Stopwatch.GetTimestamp() - submitted;
            Raylib.EndDrawing();
            return submitted - t0;
        }

        // Which of the two follows a buffer swap changes every frame.
        for (int f = -30; f < frames; f++)
        {
            long a, b, fa, fb;
            if ((f & 1) == 0)
            {
                a = Plain();
                fa = flush;
                b = Ours();
                fb = flush;
            }
            else
            {
                b = Ours();
                fb = flush;
                a = Plain();
                fa = flush;
            }

            if (f >= 0)
            {
                plainTicks[f] = a;
                ourTicks[f] = b;
                plainFlush[f] = fa;
                ourFlush[f] = fb;
            }
        }

        renderer.Overlay = null;
        int calls = CountDrawCalls(renderer, world);
        return (Median(plainTicks), Median(ourTicks), Fastest(plainTicks), Fastest(ourTicks), Median(plainFlush), Median(ourFlush), calls);
    }

    private static int LevelDrawCalls(Atlas atlas, RenderTexture2D target, string scene)
    {
        var play = LevelPlay.Start(scene);

        // Well into the run: targets at the player, shots in flight, particles playing.
        for (int f = 0; f < 900 && play.Playing; f++)
        {
            play.Host.Frame();
        }

        var renderer = new SceneRenderer(atlas, target, play.World.Devices.Log);
        var hints = new KeyHints(KeyBindings.Default, renderer.Painter);
        renderer.Underlay = hints.Light.Draw;
        return CountDrawCalls(renderer, play.World, hints.Draw);
    }

    /// <summary>Draw calls of one rendered frame: the entries of a batch too large to be flushed before the frame ends.</summary>
    private static int CountDrawCalls(SceneRenderer renderer, World world, Action<World, Painter>? overlay = null)
    {
        var batch = (RenderBatch*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(1, 1 << 17);
        _counting = batch;
        _calls = -1;
        renderer.Overlay = (w, p) =>
        {
            overlay?.Invoke(w, p);
            _calls = 0;
            for (int d = 0; d < _counting->DrawCounter; d++)
            {
                _calls += _counting->Draws[d].VertexCount > 0 ? 1 : 0;
            }
        };
        Raylib.BeginDrawing();
        Rlgl.SetRenderBatchActive(batch);
        renderer.Render(world);
        Rlgl.SetRenderBatchActive(null);
        Raylib.EndDrawing();
        Rlgl.UnloadRenderBatch(*batch);
        System.Runtime.InteropServices.NativeMemory.Free(batch);
        renderer.Overlay = null;
        return _calls;
    }

    private static double Fastest(long[] ticks)
    {
        long best = long.MaxValue;
        foreach (long t in ticks)
        {
            best = Math.Min(best, t);
        }

        return best * 1e6 / Stopwatch.Frequency;
    }

    private static double Median(long[] ticks)
    {
        var copy = (long[])ticks.Clone();
        Array.Sort(copy);
        return copy[copy.Length / 2] * 1e6 / Stopwatch.Frequency;
    }
}
