namespace QuadShot.Game.Services.Clients;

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
}
