using QuadShot.Platform.Engine;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Rendering;

namespace QuadShot.Platform.UI;

/// <summary>A horizontal slider. Dragging it with the pointer sets Value and calls OnValueChanged.</summary>
public sealed class Slider : UiElement
{
    private float _value;

    public float MinValue;
    public float MaxValue = 1f;
    public Color TrackColor = new(0.3f, 0.3f, 0.35f);
    public Color FillColor = new(0.9f, 0.8f, 0.2f);

    /// <summary>Called with the new value when it changes; bind component methods so copies stay wired.</summary>
    public Action<float>? OnValueChanged;

    public float Value
    {
        get => _value;
        set
        {
            float v = float.IsNaN(value) ? MinValue : Math.Clamp(value, MinValue, MaxValue);
            if (v != _value)
            {
                _value = v;
                Notify(v);
            }
        }
    }

    private void Notify(float v)
    {
        var handler = OnValueChanged;
        if (handler == null)
        {
            return;
        }

        try
        {
            handler(v);
        }
        catch (Exception e) when (GameObject?.Scene != null)
        {
            // The value is taken; only the handler's work is lost.
            World.Faults.ReportHandler(handler, this, FaultSite.OnValueChanged, e);
        }
    }

    /// <summary>Sets the value without calling OnValueChanged.</summary>
    public void SetValueWithoutNotify(float value) => _value = float.IsNaN(value) ? MinValue : Math.Clamp(value, MinValue, MaxValue);

    internal void DragTo(float screenX)
    {
        var (min, max) = ScreenRect;
        float w = max.X - min.X;
        float t = w <= 0f ? 0f : Math.Clamp((screenX - min.X) / w, 0f, 1f);
        Value = MinValue + ((MaxValue - MinValue) * t);
    }
}
