using QuadShot.Desktop.Cli;
using QuadShot.Desktop.Input;
using QuadShot.Desktop.Rendering;
using QuadShot.Desktop.Replays;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Hud;
using QuadShot.Gameplay.Levels;
using QuadShot.Gameplay.Scenes;
using QuadShot.Gameplay.Services.Clients;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;

namespace QuadShot.Desktop;

/// <summary>Makes the world the command line asked for: devices, settings, the game's content, the first scene.</summary>
public static class Boot
{
    public const string LogFileName = "quadshot.log";

    /// <summary>
    /// The world with its devices, seeded, the game installed and the first scene (--scene, else the menu) loaded.
    /// Throws <see cref="BootException"/> with a message for the user when it cannot start as asked.
    /// The data folder's lock is taken first (unless <see cref="GameOptions.LockDataFolder"/> is off): when another
    /// process holds it, <see cref="DataFolderBusyException"/> is thrown before anything in the folder is touched.
    /// </summary>
    public static World CreateWorld(GameOptions options, DesktopDeviceParts? parts = null)
    {
        var world = Prepare(options, parts);
        StartFirstScene(world, options);
        return world;
    }

    /// <summary>
    /// The world of <see cref="CreateWorld"/> before its first scene: devices, settings and the game's content, with the
    /// scene asked for checked. No scene's game code runs yet, so this may run on any thread.
    /// </summary>
    public static World Prepare(GameOptions options, DesktopDeviceParts? parts = null)
    {
        parts ??= new DesktopDeviceParts();
        var levels = LevelsDirectory(options);
        if (!Directory.Exists(levels))
        {
            throw new BootException($"the levels folder {levels} does not exist");
        }

        // The lock comes first: a second copy must not read a store it would then write back, nor touch the log.
        var folderPath = DataFolderLocation.Choose(options.DataDir);
        string? lockProblem = null;
        var held = options.LockDataFolder ? FolderOwnership.Take(folderPath, out lockProblem) : null;
        try
        {
            return Build(options, parts, levels, folderPath, held, lockProblem);
        }
        catch
        {
            held?.Dispose();
            throw;
        }
    }

    private static World Build(GameOptions options, DesktopDeviceParts parts, string levels, string folderPath, DataFolderLock? held, string? lockProblem)
    {
        var recorder = OpenTrace(options.TraceFile, folderPath, out var traceProblem);
        ITrace trace = recorder ?? (ITrace)NullTrace.Instance;
        var log = new FileLog(parts.Replay == null ? Path.Combine(folderPath, LogFileName) : null, trace, Console.Error);
        log.Header(LogHeader.Lines(folderPath, parts.Renderer));
        if (held != null)
        {
            held.Lost = log.Error;
        }

        if (lockProblem != null)
        {
            log.Error(lockProblem);
        }

        if (traceProblem != null)
        {
            log.Error(traceProblem);
        }

        // A replay reads what its recording holds and writes nothing: no store, settings, log file or analytics.
        var replay = parts.Replay;
        IDataFolder folder = replay == null ? new DataFolder(folderPath, log) : new ReadOnlyFolder(folderPath);
        IKeyValueStore store = replay == null
            ? new FileKeyValueStore(Path.Combine(folder.Path, FileKeyValueStore.FileName), log, trace)
            : new ReplayStore(replay.Store);
        if (held != null)
        {
            // Only the folder's owner may clear what a killed write left: another process's may be in flight.
            AtomicFile.CleanLeftovers(Path.Combine(folder.Path, SettingsFile.FileName));
            int leftovers = ReplayFiles.CleanLeftovers(Path.Combine(folder.Path, AttemptRecorder.Folder));
            if (leftovers > 0)
            {
                log.Info($"replays: removed {leftovers} temporary files left by a stopped write");
            }
        }

        if (store is FileKeyValueStore fileStore)
        {
            // Progress before replays: a store write short of space takes the oldest replay's room.
            var replays = Path.Combine(folder.Path, AttemptRecorder.Folder);
            fileStore.MakeRoom = () => ReplayFiles.DeleteOldest(replays, log);
        }

        var settings = replay == null
            ? SettingsFile.Load(Path.Combine(folder.Path, SettingsFile.FileName), log, DesktopSettings.Defaults)
            : new Dictionary<string, string>(replay.Settings, StringComparer.Ordinal);
        Input.KeyBindings.KeepKnownKeys(settings, log);
        var switches = replay == null
            ? DeveloperFile.Load(Path.Combine(folder.Path, DeveloperFile.FileName), log)
            : new Dictionary<string, string>(replay.Switches, StringComparer.Ordinal);

        // Headless there is no player to close a card, so the headless clients close theirs by themselves; a replay
        // plays with the clients of the host it was recorded on, since its recorded input closes the cards.
        var services = replay != null
            ? ServiceClients.CreateHeadless(log, trace, null, replay.Headless ? HeadlessServiceOptions(switches, log) : ServiceOptions.FromSettings(switches, log))
            : options.Headless
            ? ServiceClients.CreateHeadless(log, trace, folder, HeadlessServiceOptions(switches, log))
            : ServiceClients.CreateDesktop(trace, folder, log, switches);

        var devices = new Devices
        {
            Store = store,
            DataFolder = folder,
            Url = parts.Url?.Invoke(log, trace) ?? new SafeUrlOpener(log, trace),
            Log = log,
            Vibration = parts.Vibration?.Invoke(trace) ?? new DeviceVibration(trace),
            Capture = parts.Capture ?? new BlankCapture(),
            Audio = parts.Audio ?? new SilentAudio(),
            Adverts = services.Adverts,
            Analytics = services.Analytics,
            Review = services.Review,
            Trace = trace,
            Settings = settings,
            KeyLabels = SettingsKeyLabels.Instance,
        };

        var world = WorldBuilder.New()
            .WithDevices(devices, services)
            .WithScreen(options.Width, options.Height)
            .WithSeed(options.Seed)
            .OnCreated(w =>
            {
                FolderOwnership.Keep(w, held);
                recorder?.Bind(w.Time);
                log.Notice($"data folder: {folder.Path}");
            })
            .WithContent(new GameContentOptions(levels, options.Tutorial))
            .Build();
        var first = options.Scene ?? MenuContent.MenuSceneName;
        if (!world.Scenes.Contains(first))
        {
            Shutdown(world);
            throw new BootException($"scene '{first}' is not in the build; the build has {SceneList(world)}");
        }

        return world;
    }

    /// <summary>Builds the first scene (--scene, else the menu): game code, so on the thread that runs the frames.</summary>
    public static void StartFirstScene(World world, GameOptions options) =>
        GameContent.StartAt(world, options.Scene ?? MenuContent.MenuSceneName);

    /// <summary>
    /// The level files: --levels-dir, else the content copied next to the executable (in a macOS bundle, the
    /// content in Contents/Resources beside the program's Contents/MacOS).
    /// </summary>
    public static string LevelsDirectory(GameOptions options)
    {
        if (options.LevelsDir != null)
        {
            return Path.GetFullPath(options.LevelsDir);
        }

        var beside = Path.Combine(AppContext.BaseDirectory, "content", "levels");
        var bundled = Path.Combine(AppContext.BaseDirectory, "..", "Resources", "content", "levels");
        return Path.GetFullPath(!Directory.Exists(beside) && Directory.Exists(bundled) ? bundled : beside);
    }

    /// <summary>Closes the trace and the log file; every line was flushed already, so this only lets go of the files.</summary>
    public static void Shutdown(World world)
    {
        (world.Devices.Trace as IDisposable)?.Dispose();
        (world.Devices.Log as IDisposable)?.Dispose();
        FolderOwnership.Release(world);
    }

    /// <summary>
    /// The trace recorder, or null. A trace file inside the data folder is held to the folder's rules (no link, a
    /// regular file); one outside it is used as given, a device or a pipe included.
    /// </summary>
    private static TraceRecorder? OpenTrace(string? file, string folderPath, out string? problem)
    {
        problem = null;
        if (file == null)
        {
            return null;
        }

        var full = Path.GetFullPath(file);
        try
        {
            var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folderPath));
            if (full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                SafeFile.CheckFoldersInside(root, full);
                var kind = SafeFile.Kind(full);
                if (kind is not (FileKind.Missing or FileKind.Regular))
                {
                    throw new FileRefusedException($"it is {SafeFile.Describe(kind)} inside the data folder, not a regular file");
                }
            }

            return TraceRecorder.Create(full);
        }
        catch (FileRefusedException e)
        {
            // The folder's rules refuse it; the game plays on without a trace.
            problem = $"trace: not writing {full}: {e.Message}";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new BootException($"cannot write the trace file {file}: {e.Message}", e);
        }
    }

    private static ServiceOptions HeadlessServiceOptions(IReadOnlyDictionary<string, string> switches, ILog log)
    {
        var chosen = ServiceOptions.FromSettings(switches, log);
        return new ServiceOptions
        {
            AdvertFailure = chosen.AdvertFailure,
            AnalyticsStatus = chosen.AnalyticsStatus,
            ReviewError = chosen.ReviewError,
            AutoCloseFrames = ServiceOptions.HeadlessAutoCloseFrames,
        };
    }

    private static string SceneList(World world)
    {
        var names = new List<string>();
        for (int i = 0; i < world.Scenes.Count && i < 12; i++)
        {
            names.Add(world.Scenes.NameAt(i));
        }

        var more = world.Scenes.Count > names.Count ? $" and {world.Scenes.Count - names.Count} more" : "";
        return names.Count == 0 ? "no scenes" : string.Join(", ", names) + more;
    }
}
