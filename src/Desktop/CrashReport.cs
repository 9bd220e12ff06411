using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using QuadShot.Platform.Services;

namespace QuadShot.Desktop;

/// <summary>
/// The last chance: an exception nothing else caught, on any thread, ends the game with a report in the data folder's
/// crashes/ (version, system, runtime, the stack, the log's last lines), one line on standard error naming it, a
/// message for a player who has no terminal to read, and exit code 70.
/// </summary>
internal static partial class CrashReport
{
    /// <summary>The exit code of a crash (sysexits' EX_SOFTWARE).</summary>
    public const int ExitCode = 70;

    public const string FolderName = "crashes";

    /// <summary>Set by the publish of a build for players (self-contained or AOT): only those show a dialog.</summary>
    private const string PlayerBuildSwitch = "QuadShot.PlayerBuild";

    private const int LogLines = 40;

    private static int _reported;

    /// <summary>The --data-dir of this run, once the command line is read.</summary>
    public static string? DataDir { get; set; }

    /// <summary>From now on an exception no thread caught is reported before the process ends.</summary>
    public static void Install()
    {
        AppDomain.CurrentDomain.UnhandledException += static (_, e) =>
        {
            if (e.ExceptionObject is Exception ex)
            {
                Environment.Exit(Report(ex, Console.Error));
            }
        };
    }

    /// <summary>Writes the report, prints one line, tells a player without a terminal; the exit code.</summary>
    public static int Report(Exception e, TextWriter error)
    {
        // Two threads failing at once: one report.
        if (Interlocked.Exchange(ref _reported, 1) != 0)
        {
            return ExitCode;
        }

        string summary = Summary(e);
        string? file = null;
        try
        {
            file = Write(e, DataFolderLocation.Choose(DataDir), TimeProvider.System.GetLocalNow());
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // No report file: the line below still says what happened.
        }

        string line = file != null
            ? $"Quad Shot crashed: {summary}. The report is {file}"
            : $"Quad Shot crashed: {summary}. No report could be written in the data folder";
        try
        {
            error.WriteLine(FileLog.Escape(line));
            error.Flush();
        }
        catch (Exception problem) when (problem is IOException or ObjectDisposedException)
        {
        }

        if (IsPlayerBuild() && !HasTerminal())
        {
            ShowMessage(line);
        }

        return ExitCode;
    }

    /// <summary>What went wrong in words a player can act on: a missing native library names the file and the fix.</summary>
    public static string Summary(Exception e)
    {
        if (e is DllNotFoundException { InnerException: DllNotFoundException } system)
        {
            // A library of the system's, named with what to install.
            return FirstLine(system.Message);
        }

        if (e is DllNotFoundException)
        {
            string file = OperatingSystem.IsWindows() ? "raylib.dll" : OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so";
            // The runtime's message lists every place it looked; the report keeps it.
            return $"raylib's library {file} could not be loaded; it comes with the game: unpack the whole archive " +
                $"again, so that {file} is in {NativeFolder()}";
        }

        return $"{e.GetType().FullName}: {FirstLine(e.Message)}";
    }

    /// <summary>The report's text and its file, crashes/quadshot-crash-DATE_TIME.txt (-2, -3 in the same second).</summary>
    public static string Write(Exception e, string dataFolder, DateTimeOffset now)
    {
        var folder = Path.Combine(dataFolder, FolderName);
        Directory.CreateDirectory(folder);
        var text = Text(e, dataFolder, now);
        var stem = Path.Combine(folder, "quadshot-crash-" + now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture));
        for (int n = 1; ; n++)
        {
            var path = n == 1 ? stem + ".txt" : $"{stem}-{n}.txt";
            try
            {
                using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                stream.Write(Encoding.UTF8.GetBytes(text));
                return path;
            }
            catch (IOException) when (File.Exists(path) && n < 100)
            {
            }
        }
    }

    private static string Text(Exception e, string dataFolder, DateTimeOffset now)
    {
        var b = new StringBuilder();
        b.Append("Quad Shot ").Append(LogHeader.Version).Append(" crashed at ")
            .Append(now.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture)).Append(" (local time)\n");
        b.Append("system: ").Append(RuntimeInformation.OSDescription).Append(" (").Append(RuntimeInformation.OSArchitecture).Append(")\n");
        b.Append("runtime: ").Append(RuntimeInformation.FrameworkDescription).Append(" (").Append(RuntimeInformation.RuntimeIdentifier).Append(")\n");
        b.Append("build: ").Append(IsPlayerBuild() ? "player build" : "developer build").Append(", ").Append(Environment.ProcessPath ?? "?").Append('\n');
        b.Append("what happened: ").Append(Summary(e));
        if (e.Data["frame"] is long frame)
        {
            b.Append(", in frame ").Append(frame.ToString(CultureInfo.InvariantCulture));
        }

        b.Append("\n\n");
        b.Append(e.ToString().Replace("\r\n", "\n", StringComparison.Ordinal)).Append("\n\n");
        var log = LastLines(Path.Combine(dataFolder, Boot.LogFileName));
        b.Append("last lines of ").Append(Boot.LogFileName).Append(log.Count == 0 ? ": none\n" : ":\n");
        foreach (var line in log)
        {
            b.Append(line).Append('\n');
        }

        return b.ToString();
    }

    /// <summary>The log file's last lines, read from its end only (the log may be a megabyte).</summary>
    private static List<string> LastLines(string path)
    {
        var lines = new List<string>();
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            long from = Math.Max(0, stream.Length - 16384);
            stream.Seek(from, SeekOrigin.Begin);
            using var reader = new StreamReader(stream, Encoding.UTF8);
            var all = reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // The first line read from the middle of the file may be cut.
            int skip = from > 0 ? 1 : 0;
            lines.AddRange(all.Skip(Math.Max(skip, all.Length - LogLines)));
        }
        catch (Exception problem) when (problem is IOException or UnauthorizedAccessException)
        {
        }

        return lines;
    }

    private static string FirstLine(string text)
    {
        int end = text.IndexOfAny(['\r', '\n']);
        return end < 0 ? text : text[..end];
    }

    /// <summary>Where the game looks for raylib's library: beside the program, in a macOS bundle its Frameworks.</summary>
    private static string NativeFolder()
    {
        var dir = AppContext.BaseDirectory;
        var frameworks = Path.GetFullPath(Path.Combine(dir, "..", "Frameworks"));
        return OperatingSystem.IsMacOS() && Directory.Exists(frameworks) ? frameworks : dir;
    }

    private static bool IsPlayerBuild() => AppContext.TryGetSwitch(PlayerBuildSwitch, out bool on) && on;

    /// <summary>Whether someone can read standard error: a console, a terminal, or output sent to a file or pipe.</summary>
    private static bool HasTerminal()
    {
        if (OperatingSystem.IsWindows())
        {
            return GetStdHandle(StdErrorHandle) != 0 || GetConsoleWindow() != 0;
        }

        return isatty(0) == 1 || isatty(1) == 1 || isatty(2) == 1;
    }

    /// <summary>The player's message: a message box, a macOS alert, or a Linux dialog tool when one is installed.</summary>
    private static void ShowMessage(string line)
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                _ = MessageBoxW(0, line, "Quad Shot", MbIconError);
                return;
            }

            if (OperatingSystem.IsMacOS())
            {
                Detached("/usr/bin/osascript", "-e", "display alert \"Quad Shot crashed\" message " + AppleScriptText(line) + " as critical");
                return;
            }

            // Without a display no dialog can show (a headless run).
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            {
                return;
            }

            foreach (var (tool, args) in new[]
            {
                ("zenity", new[] { "--error", "--title=Quad Shot", "--no-markup", "--text=" + line }),
                ("kdialog", new[] { "--title", "Quad Shot", "--error", line }),
                ("xmessage", new[] { "-center", line }),
            })
            {
                if (OnPath(tool) is { } program)
                {
                    Detached(program, args);
                    return;
                }
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or DllNotFoundException or EntryPointNotFoundException)
        {
            // No way to show it: the line on standard error and the report remain.
        }
    }

    private static string AppleScriptText(string text) =>
        "\"" + text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";

    /// <summary>A dialog the game does not wait for: the process ends, the dialog stays until the player closes it.</summary>
    private static void Detached(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        Process.Start(start)?.Dispose();
    }

    private static string? OnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, tool);
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }

    private const int StdErrorHandle = -12;
    private const uint MbIconError = 0x10;

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetConsoleWindow();

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(nint owner, string text, string caption, uint type);

    [LibraryImport("libc")]
    private static partial int isatty(int fd);
}
