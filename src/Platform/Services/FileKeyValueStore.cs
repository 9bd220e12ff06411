using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;

namespace QuadShot.Platform.Services;

/// <summary>
/// The persistent store: one JSON file (see <see cref="StoreFile"/>), loaded at start and written through on every
/// change by atomic replace, so progress survives a crash or a kill. A file that cannot be read fully is kept aside
/// as "store.json.bad-N" and the readable values are kept; a folder that cannot be written leaves the store working
/// in memory. Every change is a <c>store</c> trace record.
/// </summary>
public sealed class FileKeyValueStore : IKeyValueStore
{
    public const string FileName = "store.json";

    private readonly object _gate = new();
    private readonly Dictionary<string, StoreValue> _values;
    private readonly ILog _log;
    private readonly ITrace _trace;
    private bool _writeFailing;

    // Set when a file we could not read could not be moved aside either: never overwrite it.
    private bool _protectFile;

    public FileKeyValueStore(string filePath, ILog log, ITrace? trace = null)
    {
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        _trace = trace ?? NullTrace.Instance;
        _values = Load();
    }

    public string FilePath { get; }

    /// <summary>
    /// Called when a write fails for want of space, to free some (old replays); true when it did, and the write is
    /// tried again. Nothing but what it frees is ever deleted for the store.
    /// </summary>
    public Func<bool>? MakeRoom { get; set; }

    /// <summary>Where the unreadable file of this start was kept, or null.</summary>
    public string? BackupPath { get; private set; }

    /// <summary>True while the last write reached the disk.</summary>
    public bool IsPersisting => !_writeFailing && !_protectFile;

    /// <summary>Every key and value as they are now, for a recording of the attempt that starts.</summary>
    public KeyValuePair<string, StoreValue>[] Snapshot()
    {
        lock (_gate)
        {
            return _values.ToArray();
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            return key != null && _values.ContainsKey(key);
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            return key != null && _values.TryGetValue(key, out var v) && v.Kind == StoreKind.Int ? v.Int : defaultValue;
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
        {
            return key != null && _values.TryGetValue(key, out var v) && v.Kind == StoreKind.Float ? v.Float : defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            return key != null && _values.TryGetValue(key, out var v) && v.Kind == StoreKind.Text ? v.Text ?? defaultValue : defaultValue;
        }
    }

    public void SetInt(string key, int value) => Set(key, StoreValue.Of(value));

    public void SetFloat(string key, float value)
    {
        var why = StoreFile.CheckFloat(value);
        if (why != null)
        {
            _log.Error($"store: \"{key}\" not set: {why}; the old value stays");
            return;
        }

        Set(key, StoreValue.Of(value));
    }

    public void SetString(string key, string value)
    {
        var why = StoreFile.CheckText(value);
        if (why != null)
        {
            _log.Error($"store: \"{key}\" not set: {why}; the old value stays");
            return;
        }

        Set(key, StoreValue.Of(value));
    }

    public void DeleteKey(string key)
    {
        if (key == null)
        {
            return;
        }

        lock (_gate)
        {
            _trace.Record("store", ("key", key), ("action", "delete"));
            if (_values.Remove(key))
            {
                Persist();
            }
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _trace.Record("store", ("action", "delete_all"));
            _values.Clear();
            Persist();
        }
    }

    private void Set(string key, StoreValue value)
    {
        var why = StoreFile.CheckText(key);
        if (why != null)
        {
            _log.Error($"store: a value was not set: its key is unusable ({why})");
            return;
        }

        lock (_gate)
        {
            _trace.Record("store", ("key", key), ("value", value.Boxed));
            if (_values.TryGetValue(key, out var old) && old == value && IsPersisting)
            {
                return;
            }

            bool had = _values.TryGetValue(key, out old);
            _values[key] = value;
            if (!Persist())
            {
                // Too large to write: memory keeps what the disk has, so the next start reads the same store.
                if (had)
                {
                    _values[key] = old;
                }
                else
                {
                    _values.Remove(key);
                }

                _log.Error($"store: \"{key}\" not set: the store would grow past the {StoreFile.MaxWriteBytes} bytes the game writes; the old value stays");
            }
        }
    }

    /// <summary>Writes the store through; false only when it would be too large to write, the file left as it was.</summary>
    private bool Persist()
    {
        if (_protectFile)
        {
            return true;
        }

        try
        {
            DataFolderLock.CheckWrite(FilePath);
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            WriteMakingRoom(_values);
            if (_writeFailing)
            {
                _writeFailing = false;
                _log.Info($"store: {FilePath} is written again");
            }
        }
        catch (StoreTooLargeException)
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!_writeFailing)
            {
                _writeFailing = true;

                // A lost lock has said so itself.
                if (e is not DataFolderLostException)
                {
                    _log.Error($"store: cannot write {FilePath}: {e.Message}; changes are kept in memory for this run, and each change tries again");
                }
            }
        }

        return true;
    }

    private void WriteMakingRoom(Dictionary<string, StoreValue> values)
    {
        while (true)
        {
            try
            {
                AtomicFile.Write(FilePath, stream => StoreFile.Write(stream, values, StoreFile.MaxWriteBytes));
                return;
            }
            catch (IOException e) when (IsNoSpace(e) && MakeRoom?.Invoke() == true)
            {
                // Room was made: try again.
            }
        }
    }

    /// <summary>True when the system refused a write because the disk (or the user's quota) is full.</summary>
    public static bool IsNoSpace(IOException e)
    {
        int code = e.HResult & 0xFFFF;
        return OperatingSystem.IsWindows() ? code is 0x70 or 0x27 : code is 28 or 122;
    }

    private Dictionary<string, StoreValue> Load()
    {
        int leftovers = AtomicFile.CleanLeftovers(FilePath);
        if (leftovers > 0)
        {
            _log.Info($"store: removed {leftovers} temporary files left by a stopped write");
        }

        byte[] data;
        try
        {
            data = SafeFile.ReadAll(FilePath, StoreFile.MaxBytes);
        }
        catch (FileNotFoundException)
        {
            return new Dictionary<string, StoreValue>(StringComparer.Ordinal);
        }
        catch (FileRefusedException e)
        {
            KeepAside(e.Message, 0);
            return new Dictionary<string, StoreValue>(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepAside($"it cannot be read: {e.Message}", 0);
            return new Dictionary<string, StoreValue>(StringComparer.Ordinal);
        }

        var problems = new List<string>();
        var values = StoreFile.Parse(data, problems);
        if (problems.Count > 0)
        {
            KeepAside(Summarize(problems), values.Count);
            if (!_protectFile)
            {
                Persist(values);
            }
        }

        return values;
    }

    private void Persist(Dictionary<string, StoreValue> values)
    {
        try
        {
            WriteMakingRoom(values);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _writeFailing = true;
            _log.Error($"store: cannot write {FilePath}: {e.Message}; changes are kept in memory for this run");
        }
    }

    private void KeepAside(string why, int kept)
    {
        var start = kept == 0 ? "the game starts from defaults" : $"the game starts with the {kept} values that could be read";
        try
        {
            var backup = FreeBackupName();
            if (SafeFile.Kind(FilePath) == FileKind.Folder)
            {
                // A folder in the store's place is kept aside like a bad file, with all it holds.
                Directory.Move(FilePath, backup);
            }
            else
            {
                File.Move(FilePath, backup);
            }

            BackupPath = backup;
            _log.Error($"store: {FilePath} is unreadable ({why}); it is kept as {backup} and {start}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Without a backup the file is the only copy: leave it as it is for this run.
            _protectFile = true;
            _log.Error($"store: {FilePath} is unreadable ({why}) and cannot be kept aside ({e.Message}); {start} and keeps changes in memory");
        }
    }

    private string FreeBackupName()
    {
        for (int n = 1; n < 10000; n++)
        {
            var name = $"{FilePath}.bad-{n}";
            if (SafeFile.Kind(name) == FileKind.Missing)
            {
                return name;
            }
        }

        throw new IOException("too many backups of unreadable store files");
    }

    private static string Summarize(List<string> problems)
    {
        const int Shown = 4;
        var text = string.Join("; ", problems.Count <= Shown ? problems : problems.GetRange(0, Shown));
        return problems.Count <= Shown ? text : $"{text}; and {problems.Count - Shown} more";
    }
}
