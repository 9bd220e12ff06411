using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace QuadShot.Bench;

/// <summary>
/// `--input-latency` (under a display, e.g. xvfb-run -a): the game's window in a level, and real X key events sent
/// through XTest: the lower left quadrant's key (F) is pressed and the time runs until the quadrant's corner badge
/// is seen lit on the display (read back from the X server), then it is let go and the badge is seen dark again.
/// Presses come at uneven moments for 60 s. Prints the press to picture times and, from the game's log when it has
/// stopped, the display frames it missed over the run.
/// </summary>
internal static unsafe partial class InputLatencyProbe
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";
    private const int ZPixmap = 2;

    /// <param name="game">The game's quadshot.dll (another build, for paired runs); the one beside the bench by default.</param>
    public static int Run(TextWriter output, TextWriter error, string? game = null, double seconds = 60)
    {
        var display = XOpenDisplay(null);
        if (display == 0)
        {
            error.WriteLine("no X display (run under xvfb-run -a)");
            return 2;
        }

        string data = Path.Combine(Path.GetTempPath(), "quadshot-latency-" + Guid.NewGuid().ToString("N"));
        game ??= Path.Combine(AppContext.BaseDirectory, "quadshot.dll");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { game, "--data-dir", data, "--scene", "E3" })
        {
            start.ArgumentList.Add(a);
        }

        using var child = Process.Start(start)!;
        _ = child.StandardOutput.ReadToEndAsync();
        _ = child.StandardError.ReadToEndAsync();
        try
        {
            string log = Path.Combine(data, "quadshot.log");
            if (!Until(() => Read(log).Contains("first frame after", StringComparison.Ordinal), 60))
            {
                error.WriteLine("the game showed no first frame");
                return 1;
            }

            // No window manager: the window is centred on the screen and fits its height; the keys go under the pointer.
            nuint root = XDefaultRootWindow(display);
            int sw = XDisplayWidth(display, 0);
            int sh = XDisplayHeight(display, 0);
            float k = MathF.Min(sw / 720f, sh / 1280f);
            int ww = (int)(720 * k);
            int x0 = (sw - ww) / 2;
            _ = XWarpPointer(display, 0, root, 0, 0, 0, 0, sw / 2, sh / 2);
            _ = XFlush(display);

            // Inside the F badge (14 to 60 from the lower left corner of the logical frame), clear of its letter.
            int bx = x0 + (int)(20 * k);
            int by = (int)((1280 - 56) * k);
            uint keycode = XKeysymToKeycode(display, XStringToKeysym("f"));
            Until(() => false, 2);
            uint dark = Patch(display, root, bx, by);
            var times = new List<double>();
            var random = new Random(3);
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                long t0 = Stopwatch.GetTimestamp();
                _ = XTestFakeKeyEvent(display, keycode, 1, 0);
                _ = XFlush(display);
                bool lit = Until(() => Distance(Patch(display, root, bx, by), dark) > 60, 1);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                _ = XTestFakeKeyEvent(display, keycode, 0, 0);
                _ = XFlush(display);
                if (lit)
                {
                    times.Add(ms);
                }

                Until(() => Distance(Patch(display, root, bx, by), dark) < 20, 1);

                // At an uneven moment of the display's frame.
                Until(() => false, 0.2 + (random.NextDouble() * 0.3));
            }

            // Stopped as a player's system would stop it, so it writes its log to the end.
            Process.Start("kill", ["-TERM", child.Id.ToString(CultureInfo.InvariantCulture)])?.WaitForExit();
            child.WaitForExit(30_000);
            string missed = Read(log).Split('\n').LastOrDefault(l => l.Contains("window: missed", StringComparison.Ordinal)) ?? "";
            times.Sort();
            if (times.Count == 0)
            {
                error.WriteLine("the badge never lit");
                return 1;
            }

            double period = 1000.0 / 60.0;
            double median = times[times.Count / 2];
            double p90 = times[(int)(times.Count * 0.9)];
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"input: median {median:0.0} ms, p90 {p90:0.0} ms, frames {Math.Ceiling(median / period):0}"));
            int at = missed.IndexOf("missed", StringComparison.Ordinal);
            output.WriteLine(at >= 0 ? missed[at..].Replace(" display frames", " frames", StringComparison.Ordinal).Trim() : "missed: the game did not say");
            error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{times.Count} presses; fastest {times[0]:0.0} ms, slowest {times[^1]:0.0} ms"));
            return 0;
        }
        finally
        {
            if (!child.HasExited)
            {
                child.Kill(entireProcessTree: true);
            }

            _ = XCloseDisplay(display);
            try
            {
                Directory.Delete(data, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static bool Until(Func<bool> done, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                return false;
            }

            Thread.SpinWait(2000);
        }

        return true;
    }

    private static string Read(string file)
    {
        try
        {
            using var s = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var r = new StreamReader(s);
            return r.ReadToEnd();
        }
        catch (IOException)
        {
            return "";
        }
    }

    private static int Distance(uint a, uint b) =>
        Math.Abs((int)(a & 0xFF) - (int)(b & 0xFF)) + Math.Abs((int)((a >> 8) & 0xFF) - (int)((b >> 8) & 0xFF)) + Math.Abs((int)((a >> 16) & 0xFF) - (int)((b >> 16) & 0xFF));

    /// <summary>The mean colour of a 4 × 4 patch of the screen, as 0xRRGGBB.</summary>
    private static uint Patch(nint display, nuint root, int x, int y)
    {
        var image = XGetImage(display, root, x, y, 4, 4, ulong.MaxValue, ZPixmap);
        if (image == null)
        {
            return 0;
        }

        int r = 0, g = 0, b = 0;
        byte* data = image->Data;
        for (int j = 0; j < 4; j++)
        {
            for (int i = 0; i < 4; i++)
            {
                uint p = *(uint*)(data + (j * image->BytesPerLine) + (i * 4));
                r += (int)((p >> 16) & 0xFF);
                g += (int)((p >> 8) & 0xFF);
                b += (int)(p & 0xFF);
            }
        }

        _ = XFree(image->Data);
        _ = XFree(image);
        return (uint)(((r / 16) << 16) | ((g / 16) << 8) | (b / 16));
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int Width;
        public int Height;
        public int XOffset;
        public int Format;
        public byte* Data;
        public int ByteOrder;
        public int BitmapUnit;
        public int BitmapBitOrder;
        public int BitmapPad;
        public int Depth;
        public int BytesPerLine;
        public int BitsPerPixel;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11)]
    private static partial int XDisplayWidth(nint display, int screen);

    [LibraryImport(X11)]
    private static partial int XDisplayHeight(nint display, int screen);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(X11)]
    private static partial int XFree(void* data);

    [LibraryImport(X11)]
    private static partial int XWarpPointer(nint display, nuint src, nuint dest, int sx, int sy, uint sw, uint sh, int dx, int dy);

    [LibraryImport(X11)]
    private static partial XImage* XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, ulong planes, int format);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XStringToKeysym(string name);

    [LibraryImport(X11)]
    private static partial byte XKeysymToKeycode(nint display, nuint keysym);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, ulong delay);
}
