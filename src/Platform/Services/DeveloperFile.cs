using System.Text.Json;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;

namespace QuadShot.Platform.Services;

/// <summary>
/// <c>developer.json</c> beside <c>settings.json</c>: switches for testing that a player never needs (adverts that
/// fail, the analytics and review answers), one flat object of texts like the settings. The game never writes it, so
/// the player's settings hold only settings; a missing file means no switches, and a bad one is logged and ignored.
/// </summary>
public static class DeveloperFile
{
    public const string FileName = "developer.json";

    /// <summary>A developer file is a few lines; anything larger is not one.</summary>
    private const int MaxBytes = 64 * 1024;

    public static Dictionary<string, string> Load(string path, ILog log)
    {
        var switches = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            byte[] data;
            try
            {
                // Never a link, a pipe (which would block) or a device; at most the limit read.
                data = SafeFile.ReadAll(path, MaxBytes);
            }
            catch (FileNotFoundException)
            {
                return switches;
            }
            catch (FileRefusedException e)
            {
                log.Error($"developer file {path} is not a small plain file ({e.Message}); it is ignored");
                return switches;
            }

            var read = TextObjectFile.Read(data);
            if (read.NotJson != null)
            {
                log.Error($"developer file {path} is not valid JSON ({read.NotJson}); it is ignored");
                return switches;
            }

            if (read.NotObject)
            {
                log.Error($"developer file {path} holds no object of texts; it is ignored");
                return switches;
            }

            foreach (var why in read.Dropped)
            {
                log.Error($"developer file {path}: {why}; it is ignored");
            }

            foreach (var (k, v) in read.Entries)
            {
                switches[k] = v;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"developer file {path} cannot be read: {e.Message}; it is ignored");
        }

        return switches;
    }
}
