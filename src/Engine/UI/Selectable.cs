namespace ClinicRounds.Engine;

/// <summary>
/// Base of the interactive widgets. The tint for the widget's image follows its state; the backend draws the
/// image's colour multiplied by <see cref="CurrentTint"/>.
/// </summary>
public abstract class Selectable : GameScript
{
    public bool Interactable = true;
    public Color NormalColor = Color.White;
    public Color HighlightColor = new(0.96f, 0.96f, 0.96f, 1f);
    public Color PressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>The image that takes the tint; the image on the same object when left empty.</summary>
    public Image? TargetGraphic;

    /// <summary>False under a canvas group that is not interactable (set by the layout pass).</summary>
    internal bool GroupInteractable = true;
    internal bool Hovered;
    internal int PressCount;

    public bool IsInteractable => Interactable && GroupInteractable && IsActiveAndEnabled;
    public bool IsPressed => PressCount > 0;
    public bool IsHovered => Hovered;

    public Color CurrentTint =>
        !IsInteractable ? DisabledColor : IsPressed ? PressedColor : Hovered ? HighlightColor : NormalColor;

    public Image? TintTarget => TargetGraphic ?? GetComponent<Image>();

    protected internal override void OnPointerDown(PointerEvent e) { if (IsInteractable) PressCount++; }
    protected internal override void OnPointerUp(PointerEvent e) { if (PressCount > 0) PressCount--; }

    protected internal override void OnDisable() { PressCount = 0; Hovered = false; }

    internal override void ResetForClone() { base.ResetForClone(); PressCount = 0; Hovered = false; GroupInteractable = true; }
}
