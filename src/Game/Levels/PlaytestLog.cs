using QuadShot.Platform.Services;

namespace QuadShot.Gameplay.Levels;

/// <summary>Keeps the first error line of a play; the rest is dropped.</summary>
internal sealed class PlaytestLog : ILog
{
    public string? FirstError { get; private set; }

    public void Clear() => FirstError = null;

    public void Info(string text)
    {
    }

    public void Error(string text) => FirstError ??= text;
}
