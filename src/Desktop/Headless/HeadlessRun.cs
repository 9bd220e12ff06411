namespace QuadShot.Desktop.Headless;

/// <summary>--headless: the headless host with a fixed step, scripted input or the bot, a frame count and a screenshot.</summary>
internal static class HeadlessRun
{
    public static int Run(GameOptions options, TextWriter output, TextWriter error)
    {
        ScriptedInput? script = null;
        if (options.InputFile != null)
        {
            try
            {
                script = ScriptedInput.Load(options.InputFile);
            }
            catch (ScriptedInputException e)
            {
                error.WriteLine(e.Message);
                return GameCommandLine.BadUsage;
            }
        }

        World world;
        try
        {
            world = Boot.CreateWorld(options, new DesktopDeviceParts { Url = SafeUrlOpener.Headless });
        }
        catch (BootException e)
        {
            error.WriteLine(e.Message);
            return GameCommandLine.BadUsage;
        }

        try
        {
            var host = new HeadlessHost(world, options.Step);
            script?.Attach(host);
            if (options.Autoplay)
            {
                Autoplay.Attach(world, host, options.AutoplayMisses);
            }

            if (!RunFrames(host, options.Frames, world, error))
            {
                return 1;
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

    private static bool RunFrames(HeadlessHost host, long? frames, World world, TextWriter error)
    {
        try
        {
            // Without --frames the run goes on until the process is stopped.
            for (long i = 0; frames == null || i < frames.Value; i++)
            {
                host.Frame();
            }

            return true;
        }
        catch (Exception e)
        {
            world.Devices.Log.Error($"frame {world.Time.FrameCount}: {e.GetType().Name}: {e.Message}");
            error.WriteLine(e);
            return false;
        }
    }

    private static bool WriteScreenshot(World world, string file, TextWriter error)
    {
        try
        {
            var image = world.Devices.Capture.Capture(world.Screen.Width, world.Screen.Height);
            var full = Path.GetFullPath(file);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            AtomicFile.Write(full, Png.Encode(image));
            world.Devices.Trace.Record("capture", ("file", full));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"cannot write the screenshot {file}: {e.Message}");
            return false;
        }
    }
}
