/*
 * Ties template paths to the builders of the run's objects, so that a user such as Rush needs only
 * the path. Register hands over factories that share one RunSounds; it registers nothing under
 * SettingsPath or HandPath.
 */
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Gate;
using QuadShot.Gameplay.Menu;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Services;
using QuadShot.Platform.UI;

namespace QuadShot.Gameplay.Templates;

/// <summary>The run's object templates: "Perfab/Button", "Perfab/GunHome", "Particle/E", "Particle/0".."3".</summary>
public static class HudTemplates
{
    public const string ButtonPath = "Perfab/Button";
    public const string GunHomePath = "Perfab/GunHome";
    public const string SettingsPath = "Perfab/SettingsButton";
    public const string HandPath = "Perfab/hand";
    public const string ExplosionPath = "Particle/E";
    public const string SlotParticlePath = "Particle/";

    /// <summary>Registers the templates; each is built on first use, laid out for the screen size of that moment.</summary>
    public static void Register(World world)
    {
        var sounds = new RunSounds();
        world.Templates.Register(ButtonPath, () => ButtonTemplate.Build(world.Screen.Width, world.Screen.Height, world.Devices));
        // The cast forces float division: as integers, a 720 by 1280 screen would give an aspect
        // of 0.
        world.Templates.Register(GunHomePath, () => GunHomeTemplate.Build(sounds, (float)world.Screen.Width / world.Screen.Height));
        world.Templates.Register(ExplosionPath, ParticleTemplates.Explosion);
        for (int k = 0; k < 4; k++)
        {
            // Each factory needs its own copy: the loop's k is one shared variable, and a factory
            // run after the loop would read 4.
            int slot = k;
            world.Templates.Register(SlotParticlePath + slot, () => ParticleTemplates.Slot(slot, sounds));
        }
    }
}
