using Busway.Engine.Assets;

namespace Busway.Engine.Widgets;

/// <summary>A horizontal value control, dragged with the pointer or nudged with keys.</summary>
public sealed class Slider : Widget
{
    private readonly List<Action<float>> _listeners = new();
    private float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public Color32 TrackColor { get; set; } = new(60, 66, 80);
    public Color32 FillColor { get; set; } = new(60, 170, 255);
    public Color32 HandleColor { get; set; } = Color32.White;
    public bool Dragging { get; internal set; }

    public float Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    /// <summary>Position of the value between the ends, 0..1.</summary>
    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    public void AddListener(Action<float> onChanged) => _listeners.Add(onChanged);

    /// <summary>Sets the value without telling the listeners (for loading saved settings).</summary>
    public void SetValueWithoutNotify(float value) => SetValue(value, notify: false);

    private void SetValue(float value, bool notify)
    {
        if (!float.IsFinite(value)) return;
        var clamped = Math.Clamp(value, MinValue, MaxValue);
        if (clamped == _value) return;
        _value = clamped;
        if (!notify) return;
        for (var i = 0; i < _listeners.Count; i++) _listeners[i](clamped);
    }
}
