

namespace QuadShot.Platform.UI;

/// <summary>A pressable control: press when the pointer goes down on it, release when it goes up, click if still on it.</summary>
public sealed class Button : UiElement
{
    public bool Interactable = true;

    /// <summary>Bind component methods (not closures) so copies of templates stay wired to their own components.</summary>
    public Action? OnPress;
    public Action? OnRelease;
    public Action? OnClick;

    public bool IsPressed { get; internal set; }
}
