using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// A left-to-right value bar. Its child layout is the designer's: child 1 "Fill Area" holds child 0 "Fill"
/// (an image), and an optional "Handle Slide Area/Handle". The fill image shows the value through its fill
/// amount when it has a fill method, otherwise through its right anchor. Pressing or dragging sets the value.
/// </summary>
public class Slider : Selectable, IPointerDragHandler
{
    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    public EventHook<float> OnValueChanged = new();
    /// <summary>The fill image; found from the child layout when left empty.</summary>
    public Image? FillImage;
    /// <summary>The handle; found as "Handle Slide Area/Handle" when left empty.</summary>
    public UIRect? HandleRect;

    float _value;

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <summary>The value as 0..1 between the limits.</summary>
    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0f : Mathf.Clamp01((_value - MinValue) / (MaxValue - MinValue));
        set => Value = Mathf.LerpUnclamped(MinValue, MaxValue, Mathf.Clamp01(value));
    }

    void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) v = MinValue;
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        v = Mathf.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    protected internal override void OnEnable() => UpdateVisuals();

    Transform? FillArea => Transform.Find("Fill Area") ?? (Transform.ChildCount > 1 ? Transform.GetChild(1) : null);

    Image? Fill
    {
        get
        {
            if (FillImage.IsLive()) return FillImage;
            var area = FillArea;
            if (area == null) return null;
            var fill = area.Find("Fill") ?? (area.ChildCount > 0 ? area.GetChild(0) : null);
            return fill?.SceneObject.GetComponent<Image>();
        }
    }

    UIRect? Handle => HandleRect.IsLive() ? HandleRect : Transform.Find("Handle Slide Area/Handle")?.SceneObject.GetComponent<UIRect>();

    public void UpdateVisuals()
    {
        if (!IsAttached) return;
        float t = NormalizedValue;
        var fill = Fill;
        if (fill != null)
        {
            if (fill.FillMethod != ImageFillMethod.None) fill.FillAmount = t;
            else if (fill.GetComponent<UIRect>() is { } r) { r.AnchorMin.X = 0; r.AnchorMax.X = t; }
        }
        if (Handle is { } h) { h.AnchorMin.X = t; h.AnchorMax.X = t; }
    }

    /// <summary>The rect the pointer is measured against: the handle's slide area, else the fill area, else the slider.</summary>
    RectF TrackRect
    {
        get
        {
            var track = Transform.Find("Handle Slide Area") ?? FillArea;
            var r = track?.SceneObject.GetComponent<UIRect>() ?? GetComponent<UIRect>();
            return r?.ScreenRect ?? default;
        }
    }

    protected internal override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (IsInteractable) SetFromPointer(e.Position);
    }

    public void OnPointerDrag(PointerEvent e)
    {
        if (IsInteractable && IsPressed) SetFromPointer(e.Position);
    }

    void SetFromPointer(Vector2 screenYUp)
    {
        var r = TrackRect;
        if (r.Width <= 0) return;
        var p = Input.ToTopLeft(screenYUp);
        NormalizedValue = (p.X - r.X) / r.Width;
    }
}
