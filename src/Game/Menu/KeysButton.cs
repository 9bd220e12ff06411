using QuadShot.Platform.Engine;

namespace QuadShot.Gameplay.Menu;

/// <summary>The settings view's "Keys and pad" control: opens the card that rebinds the quadrants.</summary>
internal sealed class KeysButton : Component
{
    public void Open() => KeyBindingCard.For(GameObject.Scene!.World).Open();
}
