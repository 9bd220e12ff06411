using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using QuadShot.Desktop.Rendering;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.UI;
using Raylib_cs;

namespace QuadShot.Desktop.Window;

/// <summary>
/// Raylib's own log, and ALSA's, through the game's log: their information lines go to the log file only, their
/// warnings and errors also to the terminal, so a plain start does not flood it. Lines that come before the game's
/// log exists wait for it. The GPU renderer raylib reports is kept for the log's header.
/// </summary>
internal static unsafe class RaylibLog
{
    private const int MaxWaiting = 400;

    private static readonly object Gate = new();
    private static readonly List<(string Level, string Text, bool Terminal)> Waiting = new();
    private static FileLog? _log;
    private static volatile string? _renderer;

    /// <summary>The GPU renderer, once raylib has opened the window.</summary>
    public static string? Renderer => _renderer;

    /// <summary>Takes over raylib's log and silences ALSA's printing; call before the window opens.</summary>
    public static void Install()
    {
        Level = TraceLogLevel.Info;
        Raylib.SetTraceLogLevel(Level);
        Raylib.SetTraceLogCallback(&OnRaylib);
        QuietAlsa();
    }

    /// <summary>
    /// Once the window is open (its device lines, the renderer among them, are in), only raylib's warnings and errors:
    /// some of its calls made every frame log an information line.
    /// </summary>
    public static void WindowOpened()
    {
        Level = TraceLogLevel.Warning;
        Raylib.SetTraceLogLevel(Level);
    }

    /// <summary>The level raylib logs at now, for code that mutes it for a moment.</summary>
    public static TraceLogLevel Level { get; private set; } = TraceLogLevel.Info;

    /// <summary>From now on lines go to this log; the waiting ones first.</summary>
    public static void Attach(ILog log)
    {
        if (log is not FileLog file)
        {
            return;
        }

        lock (Gate)
        {
            _log = file;
            foreach (var (level, text, _) in Waiting)
            {
                file.Library(level, text, terminal: false);
            }

            Waiting.Clear();
            if (_renderer != null)
            {
                file.Header(new[] { $"renderer: {_renderer}" });
            }
        }
    }

    /// <summary>Lines go nowhere but the terminal again (the log is closing).</summary>
    public static void Detach()
    {
        lock (Gate)
        {
            _log = null;
        }
    }

    private static void Write(string level, string text, bool terminal)
    {
        lock (Gate)
        {
            if (_log != null)
            {
                _log.Library(level, text, terminal);
                return;
            }

            if (Waiting.Count < MaxWaiting)
            {
                Waiting.Add((level, text, terminal));
            }
        }

        if (terminal)
        {
            Console.Error.WriteLine($"[{level}] {FileLog.Escape(text)}");
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnRaylib(int level, sbyte* format, sbyte* args)
    {
        // Nothing may be thrown back into native code.
        try
        {
            var text = Logging.GetLogMessage((IntPtr)format, (IntPtr)args);
            const string RendererTag = "> Renderer:";
            int at = text.IndexOf(RendererTag, StringComparison.Ordinal);
            if (at >= 0)
            {
                _renderer = text[(at + RendererTag.Length)..].Trim();
            }

            bool loud = level >= (int)TraceLogLevel.Warning;
            Write(loud ? (level >= (int)TraceLogLevel.Error ? "error" : "warning") : "info", "raylib: " + text.Trim(), loud);
        }
        catch (Exception)
        {
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnAlsa(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        // ALSA explains a missing sound card over a dozen lines; raylib's one warning says it for the player.
        try
        {
            var where = new string(function);
            var what = new string(format);
            Write("info", $"alsa: {where}: {what} ({error})", terminal: false);
        }
        catch (Exception)
        {
        }
    }

    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = snd_lib_error_set_handler(&OnAlsa);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this system: nothing to quiet.
        }
    }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
