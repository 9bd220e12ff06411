

namespace QuadShot.Platform.Services;

/// <summary>The debug log.</summary>
public interface ILog
{
    void Info(string text);

    void Error(string text);

    /// <summary>A line for whoever reads the log to debug, not a player's news (the menu spinner's); an info line where the log has no such level.</summary>
    void Debug(string text) => Info(text);

    /// <summary>Something the game works around (no sound device); an error line where the log has no such level.</summary>
    void Warning(string text) => Error(text);
}
