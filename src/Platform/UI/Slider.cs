/*
 * Turns a pointer position or a number from code into a value within two bounds and shows it by
 * moving the anchors of two optional rectangles. A press or drag becomes a fraction of the
 * slider's own rectangle, then a value through NormalizedValue. Value changes from code, pointers
 * and bound changes meet in Set, which limits, rounds, stores, redraws and then notifies.
 * ShowValue goes the other way, from the stored value back to a fraction and on to the anchors.
 */
namespace Platform.UI;

/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between a minimum and a maximum, set by code or by pressing and dragging along the slider.
/// Values are clamped (and rounded when whole numbers are asked for); a changed value fires
/// <see cref="OnValueChanged"/>. The fill rectangle's far anchor and the handle's anchors follow the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    [Persist] private float minValue;
    [Persist] private float maxValue = 1f;
    [Persist] private bool wholeNumbers;
    [Persist] private float value;
    [Persist] private SliderDirection direction;
    [Persist] private RectLayout? fillRect;
    [Persist] private RectLayout? handleRect;
    [Persist] private UiEvent<float> onValueChanged = new();

    public UiEvent<float> OnValueChanged => onValueChanged;

    public float MinValue
    {
        get => minValue;
        set
        {
            if (!FiniteOrLog(value, "minimum", minValue)) return;
            minValue = value;
            // The stored value goes through Set again because the new bound may exclude it; if
            // that changes it, listeners are told.
            Set(this.value, true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            if (!FiniteOrLog(value, "maximum", maxValue)) return;
            maxValue = value;
            Set(this.value, true);
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, true);
        }
    }

    public SliderDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            ShowValue();
        }
    }

    public RectLayout? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            ShowValue();
        }
    }

    public RectLayout? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            ShowValue();
        }
    }

    /// <summary>The value, kept between the minimum and maximum; a changed value fires the event.</summary>
    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction from the minimum (0) to the maximum (1).</summary>
    public float NormalizedValue
    {
        // Equal bounds return 0 to avoid dividing zero by zero. Swapped bounds still work: from 10
        // to 0, a value of 2.5 gives -7.5 / -10 = 0.75.
        get => minValue == maxValue ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * value;
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        SetFromPointer(eventData);
    }

    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData);

    private void SetFromPointer(PointerEventData eventData)
    {
        // A drag comes here directly, without the check in the base press handler, so a slider
        // disabled mid-drag stops following the pointer.
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        var n = RectLayout.For(Owner).ScreenToNormalizedPoint(eventData.Position);
        float t = direction switch
        {
            SliderDirection.LeftToRight => n.X,
            SliderDirection.RightToLeft => 1f - n.X,
            SliderDirection.BottomToTop => n.Y,
            _ => 1f - n.Y,
        };
        // A pointer dragged past the rectangle gives a fraction below 0 or above 1, which is held
        // at the nearer end.
        NormalizedValue = Math.Clamp(t, 0f, 1f);
    }

    private void Set(float requested, bool notify)
    {
        // NaN would pass through the clamp and never equal the stored value, so it is stopped
        // here. An infinity is let through and ends at a bound.
        if (float.IsNaN(requested))
        {
            Log.Error($"{Name}: slider value NaN ignored; kept {value}.");
            return;
        }
        // Math.Clamp throws when its lower limit exceeds the upper, so the bounds are ordered
        // first.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        float v = Math.Clamp(requested, lo, hi);
        // Halves round to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        if (wholeNumbers) v = MathF.Round(v);
        if (v == value)
        {
            // The fraction can move while the value stays: at 5 in 0 to 10, raising the minimum to
            // 5 takes it from 0.5 to 0.
            ShowValue();
            return;
        }
        // Stored and shown before the event, so a handler reads the new state and may set the
        // value again.
        value = v;
        ShowValue();
        if (notify) onValueChanged.Invoke(v);
    }

    private void ShowValue()
    {
        float t = NormalizedValue;
        bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reversed = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (fillRect.Exists())
        {
            Vector2 min = fillRect.AnchorMin, max = fillRect.AnchorMax;
            if (horizontal)
            {
                // At t = 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed. The other axis
                // keeps its anchors.
                min.X = reversed ? 1f - t : 0f;
                max.X = reversed ? 1f : t;
            }
            else
            {
                min.Y = reversed ? 1f - t : 0f;
                max.Y = reversed ? 1f : t;
            }
            fillRect.SetAnchors(min, max);
        }
        if (handleRect.Exists())
        {
            Vector2 min = handleRect.AnchorMin, max = handleRect.AnchorMax;
            float at = reversed ? 1f - t : t;
            // Both anchors meet at one point, so along this axis the handle's size is just its
            // size offset.
            if (horizontal) min.X = max.X = at;
            else min.Y = max.Y = at;
            handleRect.SetAnchors(min, max);
        }
    }

    private bool FiniteOrLog(float v, string what, float kept)
    {
        if (float.IsFinite(v)) return true;
        Log.Error($"{Name}: slider {what} {v} is not finite; kept {kept}.");
        return false;
    }
}
