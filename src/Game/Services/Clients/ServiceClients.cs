using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;

namespace QuadShot.Gameplay.Services.Clients;

/// <summary>
/// The local advert, analytics and review clients, made together. Put them into the world's Devices, then
/// <see cref="Attach"/> them to that world so adverts load and cards show with the frame loop.
/// </summary>
public sealed class ServiceClients
{
    private ServiceClients(ServiceOptions options, IDataFolder? folder, ILog log, ITrace trace)
    {
        Options = options;
        Adverts = new HouseAdvertClient(options, trace);
        Analytics = new JsonlAnalyticsClient(folder, log, trace, options.AnalyticsStatus);
        Review = new RatingCardReviewClient(options, trace);
    }

    public ServiceOptions Options { get; }

    public HouseAdvertClient Adverts { get; }

    public JsonlAnalyticsClient Analytics { get; }

    public RatingCardReviewClient Review { get; }

    /// <summary>The window's clients: cards wait for the player; failures can be chosen in the developer file.</summary>
    public static ServiceClients CreateDesktop(ITrace trace, IDataFolder folder, ILog log, IReadOnlyDictionary<string, string>? switches = null) =>
        new(ServiceOptions.FromSettings(switches, log), folder, log, trace);

    /// <summary>
    /// Clients for tests and --headless: no player may be there to close a card, so cards close by themselves after
    /// 180 frames unless the options say otherwise. A null folder keeps analytics events in the trace only.
    /// </summary>
    public static ServiceClients CreateHeadless(ILog log, ITrace? trace = null, IDataFolder? folder = null, ServiceOptions? options = null) =>
        new(options ?? new ServiceOptions { AutoCloseFrames = ServiceOptions.HeadlessAutoCloseFrames }, folder, log, trace ?? NullTrace.Instance);

    /// <summary>Lets the clients run with the world's frames and reach its scene and store.</summary>
    public void Attach(World world)
    {
        Adverts.Attach(world);
        Review.Attach(world);
    }
}
