

namespace QuadShot.Platform.Services;

/// <summary>Opens a web address in the system's browser. Only http and https addresses are opened.</summary>
public interface IUrlOpener
{
    /// <summary>False (and a log line) when the address is refused or could not be opened.</summary>
    bool Open(string address);
}
