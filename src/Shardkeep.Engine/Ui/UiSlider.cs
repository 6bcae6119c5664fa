using System.Numerics;

namespace Shardkeep.Engine.Ui;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, dragged with the pointer along the
/// slider's rect (or <see cref="DragArea"/>), or stepped with left and right while focused: by 1 with
/// whole numbers, by a twentieth of the range otherwise, or by a chosen <see cref="KeyStep"/>. The fill image fills horizontally to the value
/// and the handle's anchors follow it.
/// </summary>
public sealed class UiSlider : UiSelectable
{
    private const float StepSlack = 1e-4f;

    private float minValue;
    private float maxValue = 1f;
    private bool wholeNumbers;
    private float value;
    private UiImage? fill;
    private UiRect? handle;
    private float keyStep;

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = Finite(value);
            SetValueWithoutNotify(this.value);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = Finite(value);
            SetValueWithoutNotify(this.value);
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            SetValueWithoutNotify(this.value);
        }
    }

    /// <summary>The value, kept inside the range (and whole with whole numbers); setting it raises <see cref="ValueChanged"/> when it changes.</summary>
    public float Value
    {
        get => value;
        set
        {
            var old = this.value;
            SetValueWithoutNotify(value);
            if (this.value != old)
                ValueChanged?.Invoke(this.value);
        }
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : (value - minValue) / (maxValue - minValue);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(Finite(value), 0f, 1f);
    }

    /// <summary>
    /// How far left and right move the value: by default 1 with whole numbers, a twentieth of the range
    /// otherwise. A step set here also lands the value on whole steps from the minimum, so a value
    /// dragged to 37 goes to 40 or 35 with a step of 5. Zero goes back to the default.
    /// </summary>
    public float KeyStep
    {
        get => keyStep > 0f ? keyStep : wholeNumbers ? 1f : (maxValue - minValue) / 20f;
        set => keyStep = MathF.Max(0f, Finite(value));
    }

    /// <summary>An image that fills horizontally up to the value (given a horizontal fill if it had none).</summary>
    public UiImage? Fill
    {
        get => fill;
        set
        {
            fill = value;
            if (fill is { Fill: UiFillMethod.None })
                fill.Fill = UiFillMethod.Horizontal;
            ShowValue();
        }
    }

    /// <summary>A rect whose horizontal anchors are moved to the value.</summary>
    public UiRect? Handle
    {
        get => handle;
        set
        {
            handle = value;
            ShowValue();
        }
    }

    /// <summary>The rect the pointer drags along; null = the slider's own.</summary>
    public UiRect? DragArea { get; set; }

    public event Action<float>? ValueChanged;

    protected internal override bool DragsPointer => true;

    public void SetValueWithoutNotify(float newValue)
    {
        var low = MathF.Min(minValue, maxValue);
        var high = MathF.Max(minValue, maxValue);
        var clamped = Math.Clamp(Finite(newValue), low, high);
        if (wholeNumbers)
        {
            var rounded = MathF.Floor(clamped + 0.5f);
            // A range with no whole number inside keeps the rounded value.
            clamped = MathF.Ceiling(low) <= MathF.Floor(high) ? Math.Clamp(rounded, MathF.Ceiling(low), MathF.Floor(high)) : rounded;
        }
        value = clamped;
        ShowValue();
    }

    protected internal override void OnPointerDown(Vector2 position) => OnPointerDrag(position);

    protected internal override void OnPointerDrag(Vector2 position)
    {
        var area = DragArea?.Rect ?? Rect;
        NormalizedValue = area.Width <= 1 ? 0f : (position.X - area.X) / (area.Width - 1);
    }

    protected internal override bool OnMove(UiDirection direction)
    {
        if (direction is not (UiDirection.Left or UiDirection.Right))
            return false;
        var sign = direction == UiDirection.Right ? 1f : -1f;
        if (keyStep <= 0f)
        {
            Value += sign * KeyStep;
            return true;
        }
        // To the next whole step in that direction; a little slack so 40.00001 counts as on the step.
        var steps = (value - minValue) / keyStep;
        var from = sign > 0f ? MathF.Floor(steps + StepSlack) : MathF.Ceiling(steps - StepSlack);
        Value = minValue + (from + sign) * keyStep;
        return true;
    }

    private void ShowValue()
    {
        var t = Math.Clamp(NormalizedValue, 0f, 1f);
        if (fill is not null)
            fill.FillAmount = t;
        if (handle is not null)
        {
            handle.AnchorMin = new Vector2(t, handle.AnchorMin.Y);
            handle.AnchorMax = new Vector2(t, handle.AnchorMax.Y);
        }
    }

    private static float Finite(float number) =>
        float.IsFinite(number) ? number : throw new ArgumentOutOfRangeException(nameof(number), number, "slider values must be numbers");
}
