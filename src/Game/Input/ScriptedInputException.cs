

namespace QuadShot.Gameplay.Input;

/// <summary>A scripted-input file that cannot be used; the message names the file and the line.</summary>
public sealed class ScriptedInputException : Exception
{
    public ScriptedInputException(string message)
        : base(message)
    {
    }

    public ScriptedInputException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public ScriptedInputException()
    {
    }
}
