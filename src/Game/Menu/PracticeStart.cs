using QuadShot.Platform.Engine;

namespace QuadShot.Gameplay.Menu;

/// <summary>On the menu: a new player meets the practice over it first; the loading bar waits under the card.</summary>
internal sealed class PracticeStart : Behaviour
{
    protected override void Start()
    {
        if (PracticeCard.IsDue(World.Devices.Store))
        {
            PracticeCard.For(World).Open(firstRun: true);
        }
    }
}

/// <summary>The menu settings view's "How to play" control.</summary>
internal sealed class PracticeButton : Component
{
    public void Open() => PracticeCard.For(GameObject.Scene!.World).Open();
}
