using QuadShot.Gameplay.Input;
using QuadShot.Desktop.Headless;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Services;

namespace QuadShot.Desktop.Cli;

/// <summary>
/// The input a run's command line asks for, the same for the window and headless: the --input script, then the
/// --autoplay bot adding its fingers after it. A new kind of scripted source joins here.
/// </summary>
internal static class RunInput
{
    /// <summary>Reads --input before the world is made, so a bad line is named (exit 2) before anything starts.</summary>
    public static bool TryLoad(GameOptions options, TextWriter error, out ScriptedInput? script)
    {
        script = null;
        if (options.InputFile == null)
        {
            return true;
        }

        try
        {
            script = ScriptedInput.Load(options.InputFile);
            return true;
        }
        catch (ScriptedInputException e)
        {
            error.WriteLine(FileLog.Escape(e.Message));
            return false;
        }
    }

    /// <summary>The script on the world's screen, then the bot; null when neither was asked for.</summary>
    public static IInputSource? For(World world, ScriptedInput? script, GameOptions options)
    {
        if (script != null)
        {
            script.Screen = world.Screen;
        }

        return InputSources.Then(script, options.Autoplay ? new Autoplay(world, options.AutoplayMisses) : null);
    }
}
