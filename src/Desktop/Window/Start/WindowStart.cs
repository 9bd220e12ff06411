using QuadShot.Desktop;
using QuadShot.Desktop.Art;
using QuadShot.Desktop.Audio;
using QuadShot.Desktop.Cli;
using QuadShot.Desktop.Replays;
using QuadShot.Gameplay;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Services;
using Raylib_cs;

namespace QuadShot.Desktop.Window;

/// <summary>
/// Opens the window and starts the game in it: the art, the sound and the world are made on workers while the window
/// opens, the first scene on this thread once it is up; then the <see cref="WindowHost"/> runs it. Says why on standard
/// error when there is no display, a bad command line, or a data folder another copy holds.
/// </summary>
internal static class WindowStart
{
    /// <param name="replay">A recorded attempt to play instead of the first scene, with its steps and input.</param>
    public static int Run(GameOptions options, ReplayPlayback? replay = null)
    {
        var clock = new StartupClock();
        if (!DisplayCheck.HasDisplay(out var why))
        {
            Console.Error.WriteLine(why);
            return DisplayCheck.NoDisplayExitCode;
        }

        if (!RunInput.TryLoad(options, Console.Error, out var script))
        {
            return GameCommandLine.BadUsage;
        }

        // Art, sound and the world's content need no window: they are made while it opens. The first scene is not:
        // it is game code, built below on this thread once the window is up.
        JitWarmup.Start(typeof(World).Assembly, typeof(Game).Assembly, typeof(WindowHost).Assembly);
        var painting = Task.Run(AtlasLayout.Paint);
        var synthesis = Task.Run(SoundSynth.All);
        using var devices = new WindowDevices();
        var preparing = Task.Run(() => Boot.Prepare(options, devices.Parts() with { Replay = replay?.Header }));

        RaylibLog.Install();
        RaylibSaveHook.Install();
        // No multisampling: everything is drawn into the logical frame (a plain texture), so it would only smooth the
        // letterbox blit, and it lengthens the window's start.
        // Hidden until it is placed, so it never shows at a first size and place.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        // A counted run (--frames) opens at the logical size, so its start compares with a bare window of that size.
        var (startW, startH) = options.Frames != null ? (options.Width, options.Height) : WindowSize.Start(options.Width, options.Height);
        // The title at creation becomes the window's class (WM_CLASS), which the menu entry names as StartupWMClass.
        Raylib.InitWindow(startW, startH, "quadshot");
        RaylibLog.WindowOpened();
        clock.Mark("window");
        bool windowReady = Raylib.IsWindowReady();
        var world = Prepared(preparing, out var busy);
        if (!windowReady)
        {
            if (world != null)
            {
                Boot.Shutdown(world);
            }

            // A display is there but the window is not: a crash, with its report (raylib's lines in the log say why).
            throw new InvalidOperationException("the window could not be opened: it needs OpenGL 3.3 (a Mesa or vendor driver)");
        }

        Raylib.SetWindowTitle("Quad Shot");
        try
        {
            if (busy != null)
            {
                return BusyScreen.Show(busy, painting, options.Frames, options.ScreenshotFile);
            }

            if (world == null)
            {
                return GameCommandLine.BadUsage;
            }

            StopSignals.Watch(world);
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(180, 320);
            var placer = new WindowPlacer(options.Width, options.Height, world.Devices.Log);
            placer.Open(world.Devices.Settings);
            if (replay != null)
            {
                replay.Start(world);
            }
            else
            {
                Boot.StartFirstScene(world, options);
            }

            using var host = new WindowHost(options, world, devices, painting.Result, RunInput.For(world, script, options), synthesis, clock, placer, replay);
            return host.Play();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>The world, or null after printing why it could not be made.</summary>
    private static World? Prepared(Task<World> preparing, out DataFolderBusyException? busy)
    {
        busy = null;
        try
        {
            return preparing.GetAwaiter().GetResult();
        }
        catch (DataFolderBusyException e)
        {
            Console.Error.WriteLine(FileLog.Escape(e.Message));
            busy = e;
            return null;
        }
        catch (BootException e)
        {
            Console.Error.WriteLine(FileLog.Escape(e.Message));
            return null;
        }
    }
}
