using System.Numerics;
using QuadShot.Gameplay.Hud;
using QuadShot.Gameplay.Run;
using QuadShot.Gameplay.Services.Clients;
using QuadShot.Platform.Engine;
using QuadShot.Platform.Hosting;
using QuadShot.Platform.Physics;
using QuadShot.Platform.UI;
using QuadShot.Platform.Rendering;

namespace QuadShot.Gameplay.Menu;

/// <summary>
/// The pause card of a level: "Paused", with Resume, the key card and Quit. While it is up the game is held like under any card
/// (no game time, nothing of the game sees input). Quit ends the process, since the menu is never loaded again.
/// </summary>
public sealed class PauseCard : IWorldHold, ICardContent
{
    public const string Reason = "key";
    public const string Title = "Paused";
    public const string ResumeControl = "Resume";
    public const string QuitControl = "Quit";
    public const string Legend = "The numbers by the edges: each quadrant's colours cleared, one row per attempt, X where one got through";
    public const string KeysControl = "Keys";
    public const string PracticeControl = "HowToPlay";

    private readonly World _world;
    private readonly OverlayCard _card;

    private PauseCard(World world)
    {
        _world = world;
        _card = new OverlayCard("PauseCard", this, Resume, ResumeControl, Reason);
        world.AddHold(this);
    }

    public bool Open => _card.Visible;

    /// <summary>The card's root while it is up.</summary>
    internal GameObject? Root => _card.Root;

    string? IWorldHold.HoldReason => _card.HoldReason;

    /// <summary>The world's pause card, made the first time it is asked for.</summary>
    public static PauseCard For(World world) => world.Service(static w => new PauseCard(w));

    /// <summary>Pauses a level that nothing else holds; true when the card opened.</summary>
    public static bool Pause(World world)
    {
        // The countdown after a pause is no card: pausing again during it is the player's right.
        if ((world.HoldReason is { } why && why != ResumeCountdown.Reason) || world.Scene.FindComponent<Corona>() == null)
        {
            return false;
        }

        For(world)._card.Show(world);
        return true;
    }

    /// <summary>P and the pad's Back: pauses a level, or resumes when the pause card is up; true when either happened.</summary>
    public static bool Toggle(World world)
    {
        if (world.ExistingService<PauseCard>() is { Open: true } card)
        {
            // Under a card opened from it (keys, practice) only that card takes input; closing it comes back here.
            if (OverlayCards.Top(world) == card._card)
            {
                card.Resume();
            }

            return true;
        }

        return Pause(world);
    }

    public void Resume() => _card.Hide();

    /// <summary>The key card over the pause card; closing it comes back here.</summary>
    public void OpenKeys() => KeyBindingCard.For(_world).Open();

    /// <summary>The practice over the pause card; when it ends the pause card is back.</summary>
    public void OpenPractice() => PracticeCard.For(_world).Open();

    void IWorldHold.HeldStep(World world) => _card.Step(world);

    void ICardContent.Fill(Scene scene, GameObject root, Vector2 screen)
    {
        // Laid out for the 720 x 1280 screen and scaled with it, so every label stays inside the card at any size.
        var mid = screen * 0.5f;
        float k = MathF.Min(screen.X / 720f, screen.Y / 1280f);
        var button = new Vector2(300f * k, 90f * k);
        Ui.Image(scene, root, "Panel", new Vector2(mid.X, mid.Y - (150f * k)), new Vector2(504f * k, 720f * k), new Color(0.14f, 0.16f, 0.24f));
        Ui.Label(scene, root, "Title", new Vector2(mid.X, mid.Y + (120f * k)), Title, 56f * k).Size = new Vector2(480f * k, 84f * k);
        Ui.Button(scene, root, ResumeControl, new Vector2(mid.X, mid.Y), button, "Resume", new Color(0.95f, 0.95f, 0.95f), Resume);
        Ui.Button(scene, root, KeysControl, new Vector2(mid.X, mid.Y - (115f * k)), button, KeyBindingCard.Title, new Color(0.9f, 0.9f, 0.9f), OpenKeys);
        Ui.Button(scene, root, PracticeControl, new Vector2(mid.X, mid.Y - (230f * k)), button, PracticeCard.Title, new Color(0.9f, 0.9f, 0.9f), OpenPractice);
        Ui.Button(scene, root, QuitControl, new Vector2(mid.X, mid.Y - (345f * k)), button, "Quit", new Color(0.85f, 0.85f, 0.85f), _world.RequestQuit);

        // What the numbers down the screen's edges are: a new player meets them from the first attempt on.
        var legend = Ui.Label(scene, root, "Legend", new Vector2(mid.X, mid.Y - (450f * k)), Legend, 24f * k);
        legend.Size = new Vector2(464f * k, 96f * k);
        legend.Color = new Color(0.8f, 0.82f, 0.9f);
    }
}
