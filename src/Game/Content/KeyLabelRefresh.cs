using QuadShot.Gameplay.Hud;
using QuadShot.Gameplay.Menu;
using QuadShot.Gameplay.Run;
using QuadShot.Gameplay.Scenes;
using QuadShot.Gameplay.Templates;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.UI;

namespace QuadShot.Gameplay.Content;

/// <summary>
/// After a quadrant's key changed in the settings: the HUD templates are built again with the new keys on first use,
/// and the scene's own labels (the slot buttons' key badges, the tutorial's steps, the gate's words and rings, the failure
/// banner, the practice, the menu's key line) show them at once.
/// </summary>
public static class KeyLabelRefresh
{
    /// <summary>Child of a slot button that shows its key.</summary>
    private const int KeyLabelChild = 17;

    /// <summary>Child of the menu's root that lists the keys.</summary>
    private const int MenuKeysChild = 2;

    public static void Apply(World world)
    {
        var devices = world.Devices;
        HudTemplates.Register(world);
        MenuContent.Register(world);

        var corona = world.Scene.FindComponent<Corona>();
        if (corona != null)
        {
            for (int k = 0; k < 4; k++)
            {
                var button = corona.TxM[k];
                if (!GameObject.IsNone(button) && button.ChildCount > KeyLabelChild && button.GetChild(KeyLabelChild).GetComponent<Text>() is { } label)
                {
                    label.Value = KeyLabels.Of(devices, k);
                }
            }
        }

        // The tutorial's step lines name the keys too.
        var keysOfHand = GameObject.IsNone(corona?.Hands) ? null : corona!.Hands!.FindChild("Keys");
        if (keysOfHand != null)
        {
            var hints = HandTemplate.Hints(devices);
            for (int s = 0; s < hints.Length && s < keysOfHand.ChildCount; s++)
            {
                if (keysOfHand.GetChild(s).GetComponent<Text>() is { } step)
                {
                    step.Value = hints[s];
                }
            }
        }

        // The gate's words and ring labels, the failure banner, and the practice's keys.
        world.Scene.FindComponent<GateGuide>()?.Relabel();
        world.Scene.FindComponent<Banner>()?.Relabel();
        PracticeCard.Shown(world)?.Relabel();

        var menu = world.Scene.FindComponent<StartMenu>();
        if (menu != null && menu.GameObject.ChildCount > MenuKeysChild && menu.GameObject.GetChild(MenuKeysChild).GetComponent<Text>() is { } keys)
        {
            keys.Value = MenuSceneBuilder.Keys(devices);
        }
    }
}
