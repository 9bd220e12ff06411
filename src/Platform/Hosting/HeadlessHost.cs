namespace QuadShot.Platform.Hosting;

/// <summary>
/// Steps a world with a fixed time step and scripted input: no wall clock, no window. Tests and --headless use it.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(World world, float step = 1f / 60f)
    {
        if (!float.IsFinite(step) || step <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(step), $"time step must be positive, not {step}");
        }

        World = world;
        Step = step;
    }

    public World World { get; }

    public float Step { get; }

    /// <summary>Called before each frame to describe that frame's input (between BeginFrame and EndFrame).</summary>
    public Action<InputState, long>? InputScript { get; set; }

    public IRenderer? Renderer { get; set; }

    /// <summary>Runs one frame.</summary>
    public void Frame()
    {
        var input = World.Input;
        input.BeginFrame();
        InputScript?.Invoke(input, World.Time.FrameCount + 1);
        input.EndFrame();
        World.Frame(Step, Renderer);
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Frame();
        }
    }
}
