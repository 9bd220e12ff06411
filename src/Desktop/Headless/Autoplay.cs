using QuadShot.Platform;

namespace QuadShot.Desktop;

/// <summary>
/// Where --autoplay meets the built-in bot. The bot's side is a file that implements <see cref="AttachBot"/>
/// (for example Headless/Autoplay.Bot.cs calling QuadShot.Game.Bot); until it exists the call compiles to nothing
/// and --autoplay says the bot is missing.
/// </summary>
internal static partial class Autoplay
{
    /// <summary>Adds the bot to a frame's input: wrap <paramref name="input"/> (the script, or null) and set attached.</summary>
    static partial void AttachBot(World world, ref Action<InputState, long>? input, ref bool attached);

    /// <summary>The host's input with the bot added; false when this build has no bot.</summary>
    public static bool TryAttach(World world, HeadlessHost host)
    {
        var input = host.InputScript;
        bool attached = false;
        AttachBot(world, ref input, ref attached);
        if (attached)
        {
            host.InputScript = input;
        }

        return attached;
    }
}
