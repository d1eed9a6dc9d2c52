using System.Numerics;

namespace Vantage.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between a minimum and a maximum, set by dragging the handle or pressing the track (the handle jumps
/// there). The fill rectangle is stretched from the start up to the value and the handle sits at the value;
/// both live in their own areas (their parents), which also set the range the pointer maps onto.
/// </summary>
public sealed class Slider : Selectable
{
    float min, max = 1f, value;
    bool whole;
    float grabOffset;

    /// <summary>Raised with the new value whenever it really changes, by the player or by code.</summary>
    public ChangeEvent<float> ValueChanged { get; } = new();

    public UiRect? FillRect { get; set; }
    public UiRect? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float MinValue { get => min; set { min = value; Set(this.value, true); } }
    public float MaxValue { get => max; set { max = value; Set(this.value, true); } }

    /// <summary>Values are rounded to whole numbers.</summary>
    public bool WholeNumbers { get => whole; set { whole = value; Set(this.value, true); } }

    /// <summary>The value, kept within the range (and whole when asked); assigning raises <see cref="ValueChanged"/> on a change.</summary>
    public float Value { get => value; set => Set(value, true); }

    /// <summary>The value's place in the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => max == min ? 0f : Math.Clamp((value - min) / (max - min), 0f, 1f);
        set => Set(min + (max - min) * Math.Clamp(value, 0f, 1f), true);
    }

    /// <summary>One keyboard step: a whole number, or a twentieth of the range.</summary>
    public void Step(int direction)
    {
        float range = MathF.Abs(max - min);
        float step = whole ? 1f : range / 20f;
        Value = value + (Reversed ? -direction : direction) * step * MathF.Sign(max - min == 0 ? 1 : max - min);
    }

    /// <summary>Space on a two-position switch flips it.</summary>
    public override void Submit()
    {
        if (whole && MathF.Abs(max - min) == 1f) Value = value == max ? min : max;
    }

    /// <summary>Sets the value without raising <see cref="ValueChanged"/> (for showing a stored value).</summary>
    public void SetValueWithoutNotify(float v) => Set(v, false);

    float Clamp(float v)
    {
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        v = Math.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        return whole ? MathF.Round(v, MidpointRounding.AwayFromZero) : v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        bool changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) ValueChanged.Raise(value);
    }

    bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;

    /// <summary>Moves the fill's and the handle's anchors to the current value.</summary>
    public void UpdateVisuals()
    {
        if (Owner == null) return;
        float t = NormalizedValue;
        if (FillRect is { IsDestroyed: false } fill)
        {
            (fill.AnchorMin, fill.AnchorMax) = Span(Reversed ? 1f - t : 0f, Reversed ? 1f : t);
            fill.SizeDelta = Vector2.Zero;
            fill.AnchoredPosition = Vector2.Zero;
        }
        if (HandleRect is { IsDestroyed: false } handle)
        {
            float at = Reversed ? 1f - t : t;
            (handle.AnchorMin, handle.AnchorMax) = Span(at, at);
            handle.AnchoredPosition = Vector2.Zero;
        }
    }

    // An anchor span along the slider's axis (fractions from the left or the top), covering the other axis.
    (Vector2, Vector2) Span(float from, float to) => Horizontal
        ? (new Vector2(from, 0f), new Vector2(to, 1f))
        : (new Vector2(0f, from), new Vector2(1f, to));

    /// <summary>The pixel range the pointer maps onto: the handle's area, else the fill's, else the slider itself.</summary>
    PixelRect Track()
    {
        var area = HandleRect?.Owner.Parent ?? FillRect?.Owner.Parent;
        return area?.GetComponent<UiRect>() is { } r && area != Owner ? r.ScreenRect : Rect.ScreenRect;
    }

    float Along(Vector2 p) => Horizontal ? p.X : p.Y;

    void MoveTo(Vector2 pointer)
    {
        var track = Track();
        float start = Horizontal ? track.X : track.Y, length = Horizontal ? track.Width : track.Height;
        if (length <= 0) return;
        float t = Math.Clamp((Along(pointer) - grabOffset - start) / length, 0f, 1f);
        // Pixels grow rightwards and downwards; the value grows in the slider's direction.
        if (Reversed) t = 1f - t;
        NormalizedValue = t;
    }

    protected override void HandlePress(PointerEvent e)
    {
        // Grabbing the handle keeps it under the pointer; pressing the track jumps there.
        grabOffset = 0f;
        if (HandleRect is { IsDestroyed: false } h && h.Owner.ActiveInHierarchy && h.ScreenRect.Contains(e.Position))
            grabOffset = Along(e.Position) - Along(h.ScreenRect.Center);
        MoveTo(e.Position);
    }

    protected override void HandleDrag(PointerEvent e) => MoveTo(e.Position);

    protected override void OnEnable() => UpdateVisuals();
}
