using QuadShot.Gameplay.Hud;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;

namespace QuadShot.Desktop;

/// <summary>Another copy of the game owns the data folder; this one must not write it.</summary>
public sealed class DataFolderBusyException : BootException
{
    /// <summary>The exit code of a copy that found its data folder in use.</summary>
    public const int ExitCode = 3;

    public DataFolderBusyException(string folder, string? owner)
        : base(Describe(folder, owner))
    {
        Folder = folder;
    }

    public DataFolderBusyException()
    {
        Folder = "";
    }

    public DataFolderBusyException(string message, Exception inner)
        : base(message, inner)
    {
        Folder = "";
    }

    public string Folder { get; }

    private static string Describe(string folder, string? owner)
    {
        var who = string.IsNullOrEmpty(owner) ? "Another copy of Quad Shot" : $"Another copy of Quad Shot (process {owner})";
        return $"{who} is using the data folder {FileLog.Escape(folder)}. This copy stops without changing it: "
            + "close the other one, or start this one with --data-dir and another folder.";
    }
}
