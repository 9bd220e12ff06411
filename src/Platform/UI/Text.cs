using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;

namespace QuadShot.Platform.UI;

public enum TextAlign
{
    Center,
    Left,
    Right,
}

/// <summary>A text label. Strings are built only when the text changes.</summary>
public sealed class Text : UiElement
{
    private string _value = "";

    public float FontSize = 32f;
    public Color Color = Color.White;
    public TextAlign Align = TextAlign.Center;

    /// <summary>
    /// Kept to one line of its box: a text too wide for it (a long key name) is drawn smaller instead of wrapping
    /// over what lies below. One that fits is drawn at its own size.
    /// </summary>
    public bool OneLine;

    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (!ReferenceEquals(_value, value) && _value != value)
            {
                _value = value;
                Version++;
            }
        }
    }

    /// <summary>Bumped by every change of the text, so renderers can cache layout.</summary>
    public int Version { get; private set; }
}
