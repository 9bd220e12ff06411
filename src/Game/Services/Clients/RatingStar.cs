using QuadShot.Platform.Engine;

namespace QuadShot.Gameplay.Services.Clients;

/// <summary>One choice on the rating card: 1 to 5 stars, or 0 for "Not now".</summary>
internal sealed class RatingStar : Behaviour
{
    public int Stars;
    public RatingCardReviewClient? Client;

    public void Choose() => Client?.Choose(Stars);
}
