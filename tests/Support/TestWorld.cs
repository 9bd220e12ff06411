using QuadShot.Desktop.Input;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Services.Clients;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Testing;

namespace QuadShot.Tests.Support;

/// <summary>A world with headless devices, for tests.</summary>
internal static class TestWorld
{
    public static World Create(int width = 720, int height = 1280)
    {
        var log = new MemoryLog();
        var services = ServiceClients.CreateHeadless(log);
        return WorldBuilder.New().WithDevices(HeadlessDevicesForTests(log, services), services).WithScreen(width, height).Build();
    }

    /// <summary>Devices with the local service clients unattached: adverts fail to load and reviews are unavailable.</summary>
    public static Devices HeadlessDevicesForTests() => HeadlessDevicesForTests(new MemoryLog(), null);

    private static Devices HeadlessDevicesForTests(MemoryLog log, ServiceClients? services)
    {
        services ??= ServiceClients.CreateHeadless(log);
        // The desktop's key labels, so the HUD names the keys a player would press.
        return OfflineDevices.Create(log, services.Adverts, services.Analytics, services.Review) with { KeyLabels = SettingsKeyLabels.Instance };
    }
}
