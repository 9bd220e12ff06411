using System.ComponentModel;
using System.Diagnostics;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Trace;

namespace QuadShot.Platform.Services;

/// <summary>
/// Opens web addresses with the system's opener (xdg-open, open, explorer), started directly with the address as
/// one argument and never through a shell. Only absolute http and https addresses are opened; anything else is
/// refused with a log line. Each request is a <c>url</c> trace record.
/// </summary>
public sealed class SafeUrlOpener : IUrlOpener
{
    private readonly ILog _log;
    private readonly ITrace _trace;
    private readonly IProcessLauncher _launcher;

    public SafeUrlOpener(ILog log, ITrace? trace = null, IProcessLauncher? launcher = null)
    {
        _log = log;
        _trace = trace ?? NullTrace.Instance;
        _launcher = launcher ?? new SystemProcessLauncher();
    }

    /// <summary>An opener that only records: no browser starts.</summary>
    public static SafeUrlOpener Headless(ILog log, ITrace? trace = null) => new(log, trace, new NoProcessLauncher());

    public bool Open(string address)
    {
        var why = Check(address, out var uri);
        _trace.Record("url", ("address", address), ("opened", why == null));
        if (why != null)
        {
            _log.Error($"url: refused \"{Printable(address)}\": {why}");
            return false;
        }

        var info = StartInfo(uri!.AbsoluteUri);
        try
        {
            if (_launcher.Start(info))
            {
                return true;
            }

            _log.Error($"url: {info.FileName} did not start for {uri.AbsoluteUri}");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            _log.Error($"url: cannot start {info.FileName} for {uri.AbsoluteUri}: {e.Message}");
        }

        return false;
    }

    /// <summary>Why an address is refused, or null (with the parsed address) when it may be opened.</summary>
    public static string? Check(string? address, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address))
        {
            return "the address is empty";
        }

        foreach (char c in address)
        {
            // No address we open needs these; refusing them keeps a careless opener script from ever seeing them.
            if (char.IsControl(c) || char.IsWhiteSpace(c) || "\"'`$\\<>|;{}^".Contains(c))
            {
                return $"it contains the character {Describe(c)}";
            }
        }

        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed))
        {
            return "it is not an absolute web address";
        }

        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            return $"only http and https addresses are opened, not {parsed.Scheme}:";
        }

        if (string.IsNullOrEmpty(parsed.Host))
        {
            return "it names no host";
        }

        uri = parsed;
        return null;
    }

    /// <summary>The system opener for this platform, with the address as its only argument.</summary>
    public static ProcessStartInfo StartInfo(string absoluteUri)
    {
        var program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(absoluteUri);
        return info;
    }

    private static string Describe(char c) => char.IsControl(c) || char.IsWhiteSpace(c) ? $"U+{(int)c:X4}" : $"'{c}'";

    private static string Printable(string? s)
    {
        if (s == null)
        {
            return "";
        }

        var chars = s.Length > 200 ? s[..200].ToCharArray() : s.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (char.IsControl(chars[i]))
            {
                chars[i] = '?';
            }
        }

        return new string(chars);
    }
}
