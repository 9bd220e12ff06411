using QuadShot.Gameplay.Services.Clients;
using QuadShot.Platform.Services;
using QuadShot.Testing;

namespace QuadShot.Bench;

/// <summary>Devices for benchmarks: in memory, offline, writing nothing to disk.</summary>
internal static class HeadlessDevices
{
    public static Devices Create()
    {
        var log = new MemoryLog();
        var services = ServiceClients.CreateHeadless(log);
        return OfflineDevices.Create(log, services.Adverts, services.Analytics, services.Review);
    }
}
