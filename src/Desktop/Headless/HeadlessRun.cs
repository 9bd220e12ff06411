/*
 * Plays one game without a window and turns its outcome into a process exit code. Control runs
 * straight down: load the scripted input, build the world, step the host while a recorder observes
 * it, then write the screenshot if one was asked for. Bad input or a failed boot returns before
 * there is a world to release; once the try block is entered, the world is shut down however the
 * run ends.
 */
using QuadShot.Desktop;
using QuadShot.Desktop.Cli;
using QuadShot.Desktop.Replays;
using QuadShot.Desktop.Window;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.UI;

namespace QuadShot.Desktop.Headless;

/// <summary>--headless: the headless host with a fixed step, scripted input or the bot, a frame count and a screenshot.</summary>
internal static class HeadlessRun
{
    public static int Run(GameOptions options, TextWriter output, TextWriter error)
    {
        if (!RunInput.TryLoad(options, error, out var script))
        {
            return GameCommandLine.BadUsage;
        }

        World world;
        try
        {
            world = Boot.CreateWorld(options, new DesktopDeviceParts { Url = SafeUrlOpener.Headless });
        }
        catch (BootException e)
        {
            error.WriteLine(FileLog.Escape(e.Message));
            // A busy data folder gets an exit code of its own; other boot failures count as bad
            // usage.
            return e is DataFolderBusyException ? DataFolderBusyException.ExitCode : GameCommandLine.BadUsage;
        }

        StopSignals.Watch(world);
        try
        {
            // Without --frames the run goes on until the process is stopped or the game quits.
            var recorder = new AttemptRecorder(Boot.LevelsDirectory(options), headless: true);
            var host = new HeadlessHost(world, options.Step) { Input = RunInput.For(world, script, options), Observer = recorder };
            if (options.CrashTest)
            {
                // Nothing here catches this: it skips the recorder's completion, passes through
                // the finally and reaches the caller.
                host.InputScript = static (_, _) => throw new InvalidOperationException("the crash test's first frame");
            }

            host.Run(options.Frames);
            // Completed before the stop check, so a run ended by a signal has its recorder
            // completed too, though it writes no screenshot.
            recorder.Complete(world);

            if (StopSignals.Requested)
            {
                return StopSignals.Stopped(world.Devices.Log);
            }

            if (options.ScreenshotFile != null && !WriteScreenshot(world, options.ScreenshotFile, error))
            {
                return 1;
            }

            return 0;
        }
        finally
        {
            Boot.Shutdown(world);
        }
    }

    private static bool WriteScreenshot(World world, string file, TextWriter error)
    {
        try
        {
            var image = world.Devices.Capture.Capture(world.Screen.Width, world.Screen.Height);
            // The image is encoded before Replace is called, so a failed capture or encoding never
            // touches the file.
            OutputTarget.Replace(file, Png.Encode(image));
            world.Devices.Trace.Record("capture", ("file", Path.GetFullPath(file)));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"cannot write the screenshot {FileLog.Escape(file)}: {e.Message}");
            return false;
        }
    }
}
