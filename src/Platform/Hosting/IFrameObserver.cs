using QuadShot.Platform.Engine;
using QuadShot.Platform.Input;

namespace QuadShot.Platform.Hosting;

/// <summary>
/// Watches the frames a host runs (the attempt recorder): called once for every frame that takes input, after the
/// input source has described it and before the world runs it.
/// </summary>
public interface IFrameObserver
{
    /// <param name="step">The real seconds the world is about to step by; 0 for a held frame.</param>
    /// <param name="held">True when the frame is held (a card or the pause over the game): no game time passes.</param>
    void BeforeFrame(World world, InputState input, float step, bool held);
}
