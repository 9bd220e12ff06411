using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;

namespace QuadShot.Gameplay.Services.Clients;

/// <summary>
/// A local advertising client: house adverts that load after a short delay of game time and show as a full-screen
/// card with a close control. Attach it to the world so its adverts advance with the frame loop; a shown card
/// holds the game until it closes.
/// </summary>
public sealed class HouseAdvertClient : IAdvertClient, IWorldStep, IWorldHold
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
        world.AddHold(this);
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

    string? IWorldHold.HoldReason
    {
        get
        {
            for (int i = 0; i < _busy.Count; i++)
            {
                if (_busy[i].Card.HoldReason is { } why)
                {
                    return why;
                }
            }

            return null;
        }
    }

    // Under its card the game is held: the card's frames go on, a loading advert's game-time wait does not.
    void IWorldHold.HeldStep(World world) => StepAdverts(world, held: true);

    void IWorldStep.Step(World world) => StepAdverts(world, held: false);

    private void StepAdverts(World world, bool held)
    {
        for (int i = _busy.Count - 1; i >= 0; i--)
        {
            if (!_busy[i].Step(world, held))
            {
                _busy.RemoveAt(i);
            }
        }
    }
}
