namespace QuadShot.Desktop.Headless;

/// <summary>
/// --autoplay: the built-in bot adds its fingers to each frame's input, after any scripted input. With
/// <c>--autoplay miss</c> it only opens the gate and then holds nothing, so every attempt fails.
/// </summary>
internal static class Autoplay
{
    public static void Attach(World world, HeadlessHost host) => Attach(world, host, misses: false);

    public static void Attach(World world, HeadlessHost host, bool misses)
    {
        var script = host.InputScript;
        host.InputScript = (input, frame) =>
        {
            script?.Invoke(input, frame);
            Fingers(world, input, misses);
        };
    }

    /// <summary>The bot's fingers for this frame; missing, none once the run has started.</summary>
    public static void Fingers(World world, InputState input, bool misses)
    {
        // The run's start flag is down until the gate (or the tutorial) opens it, and again on the next attempt.
        if (!misses || !QuadShot.Game.Game.StartGame)
        {
            Bot.Describe(world, input);
        }
    }
}
