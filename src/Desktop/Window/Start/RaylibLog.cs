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

            // No sound device: the game's own warning says so once; raylib's line stays in the file.
            bool loud = level >= (int)TraceLogLevel.Warning && !text.StartsWith("AUDIO: Failed to initialize", StringComparison.Ordinal);
            Write(loud ? (level >= (int)TraceLogLevel.Error ? "error" : "warning") : "info", "raylib: " + text.Trim(), loud);
        }
        catch (Exception)
        {
        }
    }

    /// <summary>
    /// ALSA's handler is variadic (file, line, function, err, fmt, ...). On x86-64 and arm64 Linux the values after the
    /// format come where six more integer parameters would, so they are read as such: enough for ALSA's messages,
    /// whose values are texts and whole numbers.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnAlsa(sbyte* file, int line, sbyte* function, int error, sbyte* format, nint a0, nint a1, nint a2, nint a3, nint a4, nint a5)
    {
        // ALSA explains a missing sound card over a dozen lines; the game's one warning says it for the player.
        try
        {
            var where = new string(function);
            var what = RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64
                ? Printf(new string(format), [a0, a1, a2, a3, a4, a5])
                : new string(format);
            Write("info", error == 0 ? $"alsa: {where}: {what}" : $"alsa: {where}: {what} (error {error})", terminal: false);
        }
        catch (Exception)
        {
        }
    }

    /// <summary>printf's %s, %d, %i, %u, %x, %c, %p (with l, ll, z, h) from integer arguments; anything else ends it as it stands.</summary>
    internal static string Printf(string format, ReadOnlySpan<nint> args)
    {
        var b = new System.Text.StringBuilder(format.Length + 32);
        int next = 0;
        for (int i = 0; i < format.Length; i++)
        {
            char c = format[i];
            if (c != '%')
            {
                b.Append(c);
                continue;
            }

            int start = i++;
            while (i < format.Length && "-+ #0123456789.".Contains(format[i], StringComparison.Ordinal))
            {
                i++;
            }

            bool wide = false;
            while (i < format.Length && format[i] is 'l' or 'z' or 'h' or 'j' or 't')
            {
                wide |= format[i] is 'l' or 'z' or 'j' or 't';
                i++;
            }

            if (i >= format.Length)
            {
                b.Append(format, start, format.Length - start);
                break;
            }

            char kind = format[i];
            if (kind == '%')
            {
                b.Append('%');
                continue;
            }

            if (next >= args.Length || kind is not ('s' or 'd' or 'i' or 'u' or 'x' or 'X' or 'c' or 'p'))
            {
                // A value this cannot read (a double, too many): the rest as ALSA wrote it.
                b.Append(format, start, format.Length - start);
                break;
            }

            nint v = args[next++];
            var ci = System.Globalization.CultureInfo.InvariantCulture;
            b.Append(kind switch
            {
                's' => v == 0 ? "(null)" : new string((sbyte*)v),
                'd' or 'i' => wide ? ((long)v).ToString(ci) : ((int)v).ToString(ci),
                'u' => wide ? ((ulong)v).ToString(ci) : ((uint)v).ToString(ci),
                'x' => wide ? ((ulong)v).ToString("x", ci) : ((uint)v).ToString("x", ci),
                'X' => wide ? ((ulong)v).ToString("X", ci) : ((uint)v).ToString("X", ci),
                'c' => ((char)(byte)v).ToString(),
                _ => "0x" + ((ulong)v).ToString("x", ci),
            });
        }

        return b.ToString();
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
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, nint, nint, nint, nint, nint, nint, void> handler);
}
