using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace QuadShot.Desktop.Window;

/// <summary>
/// Runs the game in a real window. Each display frame: window keys, then the devices' input into the world's input,
/// then one <see cref="World.Frame"/> (whose order is documented there) drawing into the logical frame, then that
/// frame letterboxed into the window. While the window has no focus the game is not stepped and shows "Paused".
/// </summary>
internal static class WindowHost
{
    public static int Run(GameOptions options)
    {
        var clock = new StartupClock();
        if (!DisplayCheck.HasDisplay(out var why))
        {
            Console.Error.WriteLine(why);
            return 1;
        }

        ScriptedInput? script = null;
        if (options.InputFile != null)
        {
            try
            {
                script = ScriptedInput.Load(options.InputFile);
            }
            catch (ScriptedInputException e)
            {
                Console.Error.WriteLine(e.Message);
                return GameCommandLine.BadUsage;
            }
        }

        // Art, sound and the world need no window: they are made while it opens.
        JitWarmup.Start(typeof(World).Assembly, typeof(Game.Game).Assembly, typeof(WindowHost).Assembly);
        var painting = Task.Run(AtlasLayout.Paint);
        var synthesis = Task.Run(SoundSynth.All);
        using var devices = new WindowDevices();
        var booting = Task.Run(() => Boot.CreateWorld(options, devices.Parts()));

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: everything is drawn into the logical frame (a plain texture), so it would only smooth the
        // letterbox blit, and it lengthens the window's start.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
        var (startW, startH) = WindowSize.Start(options.Width, options.Height);
        Raylib.InitWindow(startW, startH, "Quad Shot");
        clock.Mark("window");
        bool windowReady = Raylib.IsWindowReady();
        var world = Booted(booting);
        if (!windowReady)
        {
            Console.Error.WriteLine("The window could not be opened (no usable display or OpenGL driver). " + DisplayCheck.HowToRunHeadless);
            if (world != null)
            {
                Boot.Shutdown(world);
            }

            return 1;
        }

        try
        {
            return world == null ? GameCommandLine.BadUsage : RunWindow(options, script, world, devices, painting, synthesis, clock);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>The world, or null after printing why it could not be made.</summary>
    private static World? Booted(Task<World> booting)
    {
        try
        {
            return booting.GetAwaiter().GetResult();
        }
        catch (BootException e)
        {
            Console.Error.WriteLine(e.Message);
            return null;
        }
    }

    private static int RunWindow(
        GameOptions options, ScriptedInput? script, World world, WindowDevices devices, Task<AtlasLayout> painting,
        Task<Dictionary<string, short[]>> synthesis, StartupClock clock)
    {
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        WindowSize.FitToMonitor(options.Width, options.Height);

        var layout = painting.Result;
        using var atlas = Atlas.Create(layout);
        Atlas.SetWindowIcon(layout, SpriteNames.Virus);
        clock.Mark("atlas");
        var target = Raylib.LoadRenderTexture(options.Width, options.Height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        devices.Capture.Attach(target);

        var log = world.Devices.Log;
        devices.Log = log;
        var audio = devices.Audio;
        audio.Log = log;
        audio.Bind(world.Mixer);
        var bindings = KeyBindings.FromSettings(world.Devices.Settings, log);
        var renderer = new SceneRenderer(atlas, target, log);
        var hints = new KeyHints(bindings, renderer.Painter);
        renderer.Overlay = hints.Draw;
        var reader = new RaylibInputReader(bindings);
        var mapper = new InputMapper();
        var raw = new RawInput();
        var scriptFrame = ScriptFor(world, script, options);

        int code = 0;
        try
        {
            code = Loop(options, world, renderer, audio, synthesis, reader, mapper, raw, devices.Shake, scriptFrame, clock, log);
            if (code == 0 && options.ScreenshotFile != null && !ScreenshotFile.Write(target, options.ScreenshotFile, world))
            {
                code = 1;
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
            Boot.Shutdown(world);
        }

        return code;
    }

    private static int Loop(
        GameOptions options, World world, SceneRenderer renderer, RaylibAudio audio, Task<Dictionary<string, short[]>> synthesis,
        RaylibInputReader reader, InputMapper mapper, RawInput raw, ScreenShake shake, Action<InputState, long>? script,
        StartupClock clock, ILog log)
    {
        var pacer = new FramePacer(options.Frames != null, options.Step);
        bool audioStarted = false;
        long frames = 0;
        var painter = renderer.Painter;
        var target = renderer.Target;
        int w = options.Width;
        int h = options.Height;
        var source = new Rectangle(0, 0, w, -h);
        long steadyFrom = options.Frames is long total && total >= 60 ? total / 2 : -1;
        long allocatedAt = 0;
        var abuse = options.WindowAbuse ? new WindowAbuse(w, h, log) : null;

        while (!Raylib.WindowShouldClose())
        {
            abuse?.Tick();
            float real = Raylib.GetFrameTime();
            if (WindowKeys(world))
            {
                break;
            }

            if (pacer.UpdateFocus(Raylib.IsWindowFocused()))
            {
                audio.SetPaused(pacer.Paused);
                if (pacer.Paused)
                {
                    mapper.Release(world.Input);
                }
            }

            bool paused = pacer.Paused;

            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), w, h);
            if (!paused)
            {
                reader.Read(raw);
                mapper.Apply(raw, box, world.Input, script, world.Time.FrameCount + 1);
                try
                {
                    world.Frame(pacer.Step(real), renderer);
                }
                catch (Exception e)
                {
                    log.Error($"frame {world.Time.FrameCount}: {e.GetType().Name}: {e.Message}");
                    Console.Error.WriteLine(e);
                    return 1;
                }

                frames++;
            }

            audio.Update();
            var offset = shake.Offset(paused ? 0f : Math.Clamp(real, 0f, FramePacer.MaxStep), 14f * box.Scale);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawTexturePro(target.Texture, source, new Rectangle(box.X + offset.X, box.Y + offset.Y, box.Width, box.Height), Vector2.Zero, 0f, Color.White);
            if (paused)
            {
                painter.Rect(box.X, box.Y, box.Width, box.Height, new Color(0, 0, 0, 150));
                painter.Text("Paused", box.X, box.Y, box.Width, box.Height, 72f * box.Scale, TextAlign.Center, Color.White);
            }

            Raylib.EndDrawing();

            if (!audioStarted && frames >= 1)
            {
                audioStarted = true;
                clock.Mark("first frame");
                log.Info("window: " + clock.Summary());
                audio.Start(synthesis.Result, SoundSynth.Rate, SoundNames.Music);
            }

            if (frames == steadyFrom)
            {
                allocatedAt = GC.GetAllocatedBytesForCurrentThread();
            }

            if (options.Frames is long n && frames >= n)
            {
                if (steadyFrom > 0)
                {
                    log.Info($"window: {GC.GetAllocatedBytesForCurrentThread() - allocatedAt} bytes allocated on the main thread over frames {steadyFrom + 1} to {n}");
                }

                break;
            }
        }

        return 0;
    }

    /// <summary>F11 and Alt+Enter toggle borderless full screen; Esc closes a card, a panel or the settings view, or quits from the menu; Start opens the panel.</summary>
    private static bool WindowKeys(World world)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        // The panel keys call game code outside the frame; a throw there is logged, never the end of the window.
        try
        {
            if (RaylibInputReader.StartPressed())
            {
                PanelKeys.Start(world);
            }

            return Raylib.IsKeyPressed(KeyboardKey.Escape) && PanelKeys.Escape(world);
        }
        catch (Exception e)
        {
            world.Devices.Log.Error($"window keys: {e.GetType().Name}: {e.Message}; the game goes on");
            return false;
        }
    }

    private static Action<InputState, long>? ScriptFor(World world, ScriptedInput? script, GameOptions options)
    {
        bool autoplay = options.Autoplay;
        if (script == null && !autoplay)
        {
            return null;
        }

        // The script and the bot attach to a host's input hook; borrow one and take the hook.
        var proxy = new HeadlessHost(world);
        script?.Attach(proxy);
        if (autoplay)
        {
            Autoplay.Attach(world, proxy, options.AutoplayMisses);
        }

        return proxy.InputScript;
    }
}
