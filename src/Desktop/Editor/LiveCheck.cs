using System.Diagnostics;
using QuadShot.Gameplay.Editor;
using QuadShot.Platform.Services;

namespace QuadShot.Desktop.Editor;

/// <summary>
/// The level check run beside the editor, after each edit: the game's own executable in a child process with
/// <c>--check-levels FILE --report</c>, so the bot's plays use a process-wide state of their own and never the
/// editor's. The editor only polls it once a frame, which costs nothing while the child works. A newer edit ends
/// the child that checks an older one. The file it checks is written to the data folder's "editor" folder.
/// </summary>
internal sealed class LiveCheck : IDisposable
{
    public const string Folder = "editor";

    /// <summary>Seconds an edit waits for the next before the check starts: typing a value is one check, not five.</summary>
    public const float Settle = 0.25f;

    /// <summary>Lines of output kept at most; the check of one level prints a few dozen.</summary>
    private const int MaxLines = 4000;

    private readonly IDataFolder _data;
    private readonly string _shippedLevels;
    private readonly ILog _log;
    private readonly List<string> _lines = new();
    private readonly HashSet<string> _copies = new(StringComparer.Ordinal);
    private Process? _child;
    private int _childVersion = -1;
    private string _childFile = "";
    private int _wanted = -1;
    private byte[]? _wantedBytes;
    private string _wantedFile = "";
    private float _waited;

    public LiveCheck(IDataFolder data, string shippedLevels, ILog log)
    {
        _data = data;
        _shippedLevels = shippedLevels;
        _log = log;
    }

    /// <summary>The last finished check and the document version it judged.</summary>
    public CheckVerdict? Verdict { get; private set; }

    public int VerdictVersion { get; private set; } = -1;

    /// <summary>A check is running or waiting to start.</summary>
    public bool Busy => _child != null || _wantedBytes != null;

    /// <summary>The names of the copies this check wrote into its folder: a save under another name leaves the old one there.</summary>
    public IReadOnlyCollection<string> Copies => _copies;

    /// <summary>Checks started, for the bench.</summary>
    public int Started { get; private set; }

    /// <summary>Asks for a check of this version of the document (the newest wins).</summary>
    public void Request(LevelDocument document, int version, string file)
    {
        if (version == _wanted)
        {
            return;
        }

        _wanted = version;
        _wantedBytes = LevelWriter.Write(document);
        _wantedFile = file;
        _waited = 0f;
    }

    /// <summary>Once a frame: starts a waiting check once edits settle, and takes in a finished one. Never blocks.</summary>
    public void Poll(float realStep)
    {
        if (_child != null && _child.HasExited)
        {
            Finish();
        }

        if (_wantedBytes == null)
        {
            return;
        }

        _waited += realStep;
        if (_waited < Settle)
        {
            return;
        }

        Stop();
        Begin();
    }

    private void Begin()
    {
        byte[] bytes = _wantedBytes!;
        string file = _wantedFile;
        int version = _wanted;
        _wantedBytes = null;
        string relative = Folder + "/" + file;
        if (!_data.CreateFolder(Folder) || !_data.WriteFile(relative, bytes))
        {
            Judge(version, CheckVerdict.NotRun("the check cannot run: its copy of the level cannot be written to the data folder (see the log)"));
            return;
        }

        _copies.Add(file);

        var info = ChildStart(_data.Resolve(relative), _shippedLevels);
        lock (_lines)
        {
            _lines.Clear();
        }

        try
        {
            var child = new Process { StartInfo = info, EnableRaisingEvents = false };
            child.OutputDataReceived += (_, e) => Take(e.Data);
            child.ErrorDataReceived += (_, e) => { };
            if (!child.Start())
            {
                child.Dispose();
                Judge(version, CheckVerdict.NotRun("the check cannot run: its process did not start"));
                return;
            }

            child.BeginOutputReadLine();
            child.BeginErrorReadLine();
            _child = child;
            _childVersion = version;
            _childFile = file;
            Started++;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            _log.Error($"editor: the level check did not start: {e.Message}");
            Judge(version, CheckVerdict.NotRun("the check cannot run: " + e.Message));
        }
    }

    /// <summary>The game's own executable (or the dotnet host with the game's assembly) checking one file.</summary>
    internal static ProcessStartInfo ChildStart(string file, string shippedLevels)
    {
        // The game's own launcher beside its assembly; failing that this process, when it is the game; else the
        // dotnet host with the game's assembly.
        string exe = Environment.ProcessPath ?? "quadshot";
        string? dll = null;
        string beside = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "quadshot.exe" : "quadshot");
        if (File.Exists(beside))
        {
            exe = beside;
        }
        else if (!string.Equals(Path.GetFileNameWithoutExtension(exe), "quadshot", StringComparison.OrdinalIgnoreCase))
        {
            dll = Path.Combine(AppContext.BaseDirectory, "quadshot.dll");
            exe = string.Equals(Path.GetFileNameWithoutExtension(exe), "dotnet", StringComparison.OrdinalIgnoreCase) ? exe : "dotnet";
        }

        var info = new ProcessStartInfo(exe)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        if (dll != null)
        {
            info.ArgumentList.Add(dll);
        }

        info.ArgumentList.Add("--check-levels");
        info.ArgumentList.Add(file);
        info.ArgumentList.Add("--report");
        info.ArgumentList.Add("--levels-dir");
        info.ArgumentList.Add(shippedLevels);
        return info;
    }

    /// <summary>Waits for the running child (tests and the bench; the editor only polls).</summary>
    internal void WaitForChild() => _child?.WaitForExit();

    private void Take(string? line)
    {
        if (line == null)
        {
            return;
        }

        lock (_lines)
        {
            if (_lines.Count < MaxLines)
            {
                _lines.Add(line);
            }
        }
    }

    private void Finish()
    {
        var child = _child!;
        // The output's last lines arrive once the streams close, just after the exit.
        child.WaitForExit();
        int code = child.ExitCode;
        child.Dispose();
        _child = null;
        string[] lines;
        lock (_lines)
        {
            lines = _lines.ToArray();
        }

        // 0: sound, 1: problems listed; anything else is the check itself failing.
        Judge(_childVersion, code is 0 or 1
            ? CheckVerdict.Parse(_childFile, lines, finished: true)
            : CheckVerdict.NotRun($"the check stopped with exit code {code}"));
    }

    private void Judge(int version, CheckVerdict verdict)
    {
        Verdict = verdict;
        VerdictVersion = version;
    }

    /// <summary>Ends the running child, our own, by its handle.</summary>
    private void Stop()
    {
        if (_child == null)
        {
            return;
        }

        try
        {
            _child.Kill(entireProcessTree: false);
            _child.WaitForExit();
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
        }

        _child.Dispose();
        _child = null;
    }

    public void Dispose()
    {
        _wantedBytes = null;
        Stop();
    }
}
