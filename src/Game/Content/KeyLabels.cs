using QuadShot.Platform.Services;

namespace QuadShot.Gameplay.Content;

/// <summary>
/// The key of each quadrant as the player sees it, as the host labels the keys bound in the settings ("J", "KP7");
/// none on a host without keys. The HUD, the gate's words, the tutorial and the practice all show these.
/// </summary>
public static class KeyLabels
{
    public static string Of(Devices devices, int slot) => devices.KeyLabels.LabelOf(devices.Settings, slot);
}
