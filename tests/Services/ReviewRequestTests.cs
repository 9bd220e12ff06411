/*
 * Plays the player's rating routine against the local review client, stepping frames by hand. A
 * granted request puts a card with five stars in the scene, and clicking one stores the number and
 * ends the routine; a request error ends it with no card. The trace's review actions show how far
 * each run got.
 */
using QuadShot.Gameplay;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Levels;
using QuadShot.Gameplay.Run;
using QuadShot.Gameplay.Services.Clients;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;
using QuadShot.Platform.Services;
using QuadShot.Platform.UI;
using QuadShot.Tests.Engine;
using QuadShot.Tests.Run;

namespace QuadShot.Tests.Services;

[Collection("Game")]
public class ReviewRequestTests
{
    [Fact]
    public void A_granted_request_launches_the_rating_card_and_keeps_the_choice()
    {
        var w = new ServiceWorld();
        var routine = StartOnPlayer(w);

        // The routine advances only as frames run, so the card is looked up after a few of them.
        w.Frames(3);
        var card = w.Clients.Review.CardRoot!;
        Assert.True(routine.IsRunning);
        Assert.Same(w.World.Scene, card.Scene);
        for (int s = 1; s <= 5; s++)
        {
            // Each choice is drawn as a star carrying its number.
            var star = card.FindChild("Star" + s)!;
            Assert.Equal(SpriteNames.Star, star.GetComponent<Image>()!.Sprite?.Name);
            Assert.Equal(s.ToString(System.Globalization.CultureInfo.InvariantCulture), star.FindChild("Label")!.GetComponent<Text>()!.Value);
        }

        // The click takes two frames, press then release; the two after it let the routine see the
        // answer and the card's removal take effect.
        w.Click(ServiceWorld.CentreOf(card.FindChild("Star4")!));
        w.Frames(2);

        Assert.False(routine.IsRunning);
        Assert.False(card.Exists);
        Assert.Equal(4, w.Store.GetInt(RatingCardReviewClient.ChoiceKey));
        Assert.Equal(new[] { "request", "launch", "show", "rated" }, w.Trace.Actions("review"));

        // A player who gave stars is not asked again.
        StartOnPlayer(w);
        w.Frames(3);
        // The stored 4 is what suppresses the second card, as both runs share one store.
        Assert.Null(w.Clients.Review.CardRoot);
    }

    [Theory]
    [InlineData(ReviewErrorCode.Unavailable)]
    [InlineData(ReviewErrorCode.Failed)]
    public void A_request_error_ends_the_routine_silently(ReviewErrorCode error)
    {
        var w = new ServiceWorld(options: new ServiceOptions { ReviewError = error });
        var routine = StartOnPlayer(w);

        w.Frames(3);

        Assert.False(routine.IsRunning);
        // Only the request is traced: the routine stopped before launching the flow.
        Assert.Equal(new[] { "request" }, w.Trace.Actions("review"));
        Assert.Null(w.Clients.Review.CardRoot);
        Assert.Empty(w.Log.Lines);
    }

    // The player controller stays disabled: only its review routine is under test.
    private static RoutineHandle StartOnPlayer(ServiceWorld w)
    {
        var player = w.World.Scene.CreateObject("Corona").AddComponent(new Corona { Enabled = false });
        return player.StartRoutine(player.requireRate());
    }
}
