using QuadShot.Platform.Hosting;

namespace QuadShot.Platform.Engine;

/// <summary>Per-frame work that belongs to the world rather than to a scene, so a scene load does not end it.</summary>
public interface IWorldStep
{
    /// <summary>Runs on the main thread, after the active scene's timed routines.</summary>
    void Step(World world);
}
