namespace QuadShot.Game.Services.Clients;

/// <summary>
/// A local advertising client: house adverts that load after a short delay of game time and show as a full-screen
/// card with a close control. Attach it to the world so its adverts advance with the frame loop.
/// </summary>
public sealed class HouseAdvertClient : IAdvertClient, IWorldStep
{
    private readonly List<HouseInterstitial> _busy = new();

    public HouseAdvertClient(ServiceOptions options, ITrace trace)
    {
        Options = options;
        Trace = trace;
    }

    internal ServiceOptions Options { get; }

    internal ITrace Trace { get; }

    internal World? World { get; private set; }

    public void Attach(World world)
    {
        World = world;
        world.AddStep(this);
    }

    public void Initialize(Action onComplete) => onComplete();

    public IInterstitialAd CreateInterstitial(string unitId) => new HouseInterstitial(this, unitId);

    /// <summary>Keeps an advert that is loading or on screen advancing every frame.</summary>
    internal void Track(HouseInterstitial ad)
    {
        if (!_busy.Contains(ad))
        {
            _busy.Add(ad);
        }
    }

    void IWorldStep.Step(World world)
    {
        for (int i = _busy.Count - 1; i >= 0; i--)
        {
            if (!_busy[i].Step(world))
            {
                _busy.RemoveAt(i);
            }
        }
    }
}
