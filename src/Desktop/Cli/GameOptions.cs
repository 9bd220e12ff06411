namespace QuadShot.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record GameOptions
{
    public string? DataDir { get; init; }

    public string? Scene { get; init; }

    public bool Headless { get; init; }

    public float Step { get; init; } = 1f / 60f;

    public long? Frames { get; init; }

    public bool Autoplay { get; init; }

    public string? InputFile { get; init; }

    public string? TraceFile { get; init; }

    public string? ScreenshotFile { get; init; }

    public string? LevelsDir { get; init; }

    public bool CheckLevels { get; init; }

    public int Width { get; init; } = 720;

    public int Height { get; init; } = 1280;
}
