using QuadShot.Platform.Engine;

namespace QuadShot.Platform.Hosting;

/// <summary>
/// The host with a fixed time step, no wall clock and no window: its input is scripted (or the bot's), and it draws
/// only through a renderer a caller sets. Tests and --headless use it.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public HeadlessHost(World world, float step = 1f / 60f)
        : base(world)
    {
        if (!float.IsFinite(step) || step <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(step), $"time step must be positive, not {step}");
        }

        Step = step;
    }

    public float Step { get; }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Frame();
        }
    }

    protected override float NextStep() => Step;
}
