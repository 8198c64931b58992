namespace Flipside.Platform;

/// <summary>
/// A bar between <see cref="minValue"/> and <see cref="maxValue"/>, filled up to its value,
/// with a handle. Dragging sets the value when interactable; code may set it any time
/// (clamped to the range, whole numbers if asked).
/// </summary>
public sealed class Slider : Selectable
{
    float minValueField;
    float maxValueField = 1f;
    float valueField;

    public bool wholeNumbers;
    public Color backgroundColor = Color.Bytes(40, 44, 52, 220);
    public Color fillColor = Color.Bytes(255, 176, 32);
    public Color handleColor = Color.white;
    public bool showHandle = true;
    public readonly UIEvent<float> onValueChanged = new();

    public float minValue
    {
        get => minValueField;
        set { minValueField = value; this.value = valueField; }
    }

    public float maxValue
    {
        get => maxValueField;
        set { maxValueField = value; this.value = valueField; }
    }

    public float value
    {
        get => valueField;
        set
        {
            float lo = MathF.Min(minValueField, maxValueField), hi = MathF.Max(minValueField, maxValueField);
            float v = float.IsNaN(value) ? lo : Mathf.Clamp(value, lo, hi);
            if (wholeNumbers) v = MathF.Round(v);
            if (v == valueField) return;
            valueField = v;
            onValueChanged.Invoke(v);
        }
    }

    /// <summary>The value as a share of the range, 0..1.</summary>
    public float normalizedValue
    {
        get => maxValueField == minValueField ? 0f : Mathf.Clamp01((valueField - minValueField) / (maxValueField - minValueField));
        set => this.value = minValueField + (maxValueField - minValueField) * Mathf.Clamp01(value);
    }

    internal override void PointerDown(Vector2 canvasPoint) => PointerDrag(canvasPoint);

    internal override void PointerDrag(Vector2 canvasPoint)
    {
        var r = rectTransform.worldRect;
        if (r.width <= 0) return;
        normalizedValue = (canvasPoint.X - r.x) / r.width;
    }
}
