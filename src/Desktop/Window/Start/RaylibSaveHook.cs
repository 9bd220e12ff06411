using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using QuadShot.Platform.Physics;
using Raylib_cs;

namespace QuadShot.Desktop.Window;

/// <summary>
/// Every file raylib saves passes through here. Its own F12 capture (<c>screenshotNNN.png</c>) and Ctrl+F12 recording
/// (<c>screenrecNNN.gif</c>) would land in the working folder, so they are turned away: F12 is the game's own
/// <see cref="PlayerScreenshot"/>. Anything else (an exported image) is written as raylib would write it.
/// </summary>
internal static unsafe partial class RaylibSaveHook
{
    private static volatile bool _muted;

    public static void Install() => Raylib.SetSaveFileDataCallback(&Save);

    /// <summary>After each EndDrawing: raylib's log back to its level, once its "could not be saved" line has passed.</summary>
    public static void AfterDrawing()
    {
        if (_muted)
        {
            _muted = false;
            Raylib.SetTraceLogLevel(RaylibLog.Level);
        }
    }

    /// <summary>True for the names of raylib's own captures.</summary>
    public static bool IsRaylibCapture(string path) => RaylibCapture().IsMatch(Path.GetFileName(path));

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static CBool Save(sbyte* fileName, void* data, int dataSize)
    {
        try
        {
            var path = Marshal.PtrToStringUTF8((nint)fileName) ?? "";
            if (IsRaylibCapture(path))
            {
                // Raylib then reports the file missing as a warning; that line is not the player's business.
                Raylib.SetTraceLogLevel(TraceLogLevel.Error);
                _muted = true;
                return true;
            }

            File.WriteAllBytes(path, new ReadOnlySpan<byte>(data, Math.Max(0, dataSize)));
            return true;
        }
        catch (Exception)
        {
            // No exception may cross into native code; raylib logs the failed save itself.
            return false;
        }
    }

    [GeneratedRegex(@"^(screenshot\d{3}\.png|screenrec\d{3}\.gif)$")]
    private static partial Regex RaylibCapture();
}
