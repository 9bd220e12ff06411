namespace QuadShot.Desktop.Headless;

/// <summary>--autoplay: the built-in bot adds its fingers to each frame's input, after any scripted input.</summary>
internal static class Autoplay
{
    public static void Attach(World world, HeadlessHost host)
    {
        var script = host.InputScript;
        host.InputScript = (input, frame) =>
        {
            script?.Invoke(input, frame);
            Bot.Describe(world, input);
        };
    }
}
