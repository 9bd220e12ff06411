

namespace QuadShot.Platform.Services;

/// <summary>The debug log.</summary>
public interface ILog
{
    void Info(string text);

    void Error(string text);
}
