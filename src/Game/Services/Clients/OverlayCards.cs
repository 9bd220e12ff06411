using QuadShot.Platform.Engine;
using QuadShot.Platform.UI;

namespace QuadShot.Gameplay.Services.Clients;

/// <summary>The full-screen cards (house advert, rating) as a whole, for keys that close them.</summary>
public static class OverlayCards
{
    /// <summary>Closes the card on top, as its own close control would ("Not now" on the rating card); false when none is up.</summary>
    public static bool CloseTop(World world)
    {
        var scene = world.Scene;

        // Cards are roots of the active scene; the one made last draws over the others.
        for (int i = scene.RootCount - 1; i >= 0; i--)
        {
            var handle = scene.GetRoot(i).GetComponent<OverlayCard.Handle>();
            if (handle != null && handle.Close())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The card on top while one is up (the last made draws over the others), else null.</summary>
    internal static OverlayCard? Top(World world)
    {
        var scene = world.Scene;
        for (int i = scene.RootCount - 1; i >= 0; i--)
        {
            if (scene.GetRoot(i).GetComponent<OverlayCard.Handle>()?.Card is { Visible: true } card)
            {
                return card;
            }
        }

        return null;
    }

    /// <summary>
    /// The close control of the advert or rating card on top, where a player would press to get back to the game;
    /// null when no such card is up (the pause card is the player's own, and its Resume is theirs to press).
    /// </summary>
    public static Button? ServiceCardClose(World world) =>
        Top(world) is { Reason: OverlayCard.CardReason } card ? card.FindCloseControl() : null;
}
