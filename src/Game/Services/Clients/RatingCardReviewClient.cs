using System.Numerics;
using QuadShot.Gameplay.Content;
using QuadShot.Gameplay.Levels;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;
using QuadShot.Platform.UI;

namespace QuadShot.Gameplay.Services.Clients;

/// <summary>
/// A local store-review client: the launch shows an in-game rating card (five stars and "Not now") and keeps the
/// player's choice in the store. Request and launch complete on a later frame; attach it to the world first.
/// </summary>
public sealed class RatingCardReviewClient : IReviewClient, IWorldStep, IWorldHold, ICardContent
{
    /// <summary>Store key of the choice: 1 to 5 stars, 0 for "Not now".</summary>
    public const string ChoiceKey = "reviewChoice";
    public const string Title = "Enjoying Quad Shot?";
    public const string CloseControlName = "NotNow";

    private static readonly Sprite StarSprite = new(SpriteNames.Star);

    private readonly ServiceOptions _options;
    private readonly ITrace _trace;
    private readonly OverlayCard _card;
    private readonly List<(ReviewOperation Op, ReviewErrorCode Error, object? Result)> _due = new();
    private ReviewOperation? _launch;
    private bool _declined;
    private World? _world;

    public RatingCardReviewClient(ServiceOptions options, ITrace trace)
    {
        _options = options;
        _trace = trace;
        _card = new OverlayCard("RatingCard", this, () => Choose(0), CloseControlName);
    }

    /// <summary>The card's root while it is up.</summary>
    internal GameObject? CardRoot => _card.Root;

    public void Attach(World world)
    {
        _world = world;
        world.AddStep(this);
        world.AddHold(this);
    }

    public IReviewOperation RequestReviewFlow()
    {
        Record("request");
        var op = new ReviewOperation();
        var error = _world == null ? ReviewErrorCode.Unavailable : _options.ReviewError;
        Finish(op, error, error == ReviewErrorCode.NoError ? new ReviewInfo() : null);
        return op;
    }

    public IAsyncOperation LaunchReviewFlow(object reviewInfo)
    {
        Record("launch");
        var op = new ReviewOperation();
        if (_world == null || reviewInfo is not ReviewInfo || _launch != null || AlreadyAnswered(_world))
        {
            // As a store does, the flow may end without showing anything; the game does not look at the result.
            Finish(op, ReviewErrorCode.NoError, null);
            return op;
        }

        _launch = op;
        _card.Show(_world);
        Record("show");
        return op;
    }

    /// <summary>The card's choice: 1 to 5 stars, or 0 for "Not now" (asked again in a later process).</summary>
    internal void Choose(int stars)
    {
        if (_launch == null || _world == null)
        {
            return;
        }

        stars = Math.Clamp(stars, 0, 5);
        _world.Devices.Store.SetInt(ChoiceKey, stars);
        _declined = stars == 0;
        _card.Hide();
        if (_trace.Enabled)
        {
            _trace.Record("review", ("action", stars == 0 ? "not_now" : "rated"), ("stars", stars));
        }

        var op = _launch;
        _launch = null;
        op.Complete(ReviewErrorCode.NoError, null);
    }

    string? IWorldHold.HoldReason => _card.HoldReason;

    // Answers wait for a frame of the game; the card's own frames go on under the hold.
    void IWorldHold.HeldStep(World world) => StepCard(world);

    void IWorldStep.Step(World world)
    {
        for (int i = 0; i < _due.Count; i++)
        {
            var (op, error, result) = _due[i];
            op.Complete(error, result);
        }

        _due.Clear();
        StepCard(world);
    }

    private void StepCard(World world)
    {
        if (_launch != null)
        {
            _card.Step(world);
            if (_options.AutoCloseFrames is { } after && _card.ShownFrames >= after)
            {
                Choose(0);
            }
        }
    }

    void ICardContent.Fill(Scene scene, GameObject root, Vector2 screen)
    {
        var mid = screen * 0.5f;
        Ui.Image(scene, root, "Panel", mid, new Vector2(screen.X * 0.85f, 460f), new Color(0.14f, 0.16f, 0.24f));
        Ui.Label(scene, root, "Title", new Vector2(mid.X, mid.Y + 150f), Title, 44f);
        Ui.Label(scene, root, "Ask", new Vector2(mid.X, mid.Y + 80f), "Rate it from 1 to 5 stars", 30f);
        var gold = new Color(1f, 0.8f, 0.2f);
        for (int s = 1; s <= 5; s++)
        {
            // Each choice is a star with its number on it.
            var at = new Vector2(mid.X + ((s - 3) * 110f), mid.Y - 20f);
            var star = Ui.Button(scene, root, "Star" + s, at, new Vector2(96f, 96f), s.ToString(System.Globalization.CultureInfo.InvariantCulture), gold, null);
            star.GameObject.GetComponent<Image>()!.Sprite = StarSprite;
            var number = star.GameObject.FindChild("Label")!;
            number.LocalPosition = new Vector3(0f, -4f, 0f);
            number.GetComponent<Text>()!.FontSize = 30f;
            AddChoice(star, s);
        }

        AddChoice(Ui.Button(scene, root, CloseControlName, new Vector2(mid.X, mid.Y - 160f), new Vector2(260f, 80f), "Not now", new Color(0.85f, 0.85f, 0.85f), null), 0);
    }

    private void AddChoice(Button button, int stars)
    {
        var choice = button.GameObject.AddComponent<RatingStar>();
        choice.Stars = stars;
        choice.Client = this;
        button.OnClick = choice.Choose;
    }

    // A player who gave stars is not asked again; one who said "Not now" is left alone for the rest of the process.
    private bool AlreadyAnswered(World world) =>
        _declined || world.Devices.Store.GetInt(ChoiceKey, 0) >= 1;

    // Answers come on the next frame; with no world to count frames there is nothing to wait for.
    private void Finish(ReviewOperation op, ReviewErrorCode error, object? result)
    {
        if (_world == null)
        {
            op.Complete(error, result);
        }
        else
        {
            _due.Add((op, error, result));
        }
    }

    private void Record(string action)
    {
        if (_trace.Enabled)
        {
            _trace.Record("review", ("action", action));
        }
    }
}
