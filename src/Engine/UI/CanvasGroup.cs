namespace ClinicRounds.Engine;

/// <summary>
/// Fades and gates a whole subtree: alpha multiplies down the tree (nested groups multiply), a group with
/// <see cref="BlocksRaycasts"/> false lets pointers through everything below it, and one with
/// <see cref="Interactable"/> false turns its buttons, sliders, toggles and fields off (they still catch pointers).
/// </summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1f;
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
}
