using QuadShot.Platform;

namespace QuadShot.Game;

/// <summary>The run's object templates: "Perfab/Button", "Perfab/GunHome", "Particle/E", "Particle/0".."3".</summary>
public static class HudTemplates
{
    public static void Register(World world)
    {
    }
}
