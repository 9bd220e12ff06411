using QuadShot.Gameplay;
using QuadShot.Gameplay.Run;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Input;

namespace QuadShot.Desktop.Headless;

/// <summary>
/// --autoplay: the built-in bot as an input source, adding its fingers to each frame after any scripted input. With
/// <c>--autoplay miss</c> it only opens the gate and then holds nothing, so every attempt fails.
/// </summary>
internal sealed class Autoplay(World world, bool misses) : IInputSource
{
    public void Describe(InputState input, long frame) => Fingers(world, input, misses);

    /// <summary>The bot's fingers for this frame; missing, none once the run has started.</summary>
    public static void Fingers(World world, InputState input, bool misses)
    {
        // The run's start flag is down until the gate (or the tutorial) opens it, and again on the next attempt.
        if (!misses || !Game.StartGame)
        {
            Bot.Describe(world, input);
        }
        else
        {
            Bot.CloseCard(world, input);
        }
    }
}
