namespace ClinicRounds.Engine;

/// <summary>An on/off switch flipped by a click; <see cref="Graphic"/> (the check mark) is shown while on.</summary>
public class Toggle : Selectable
{
    public EventHook<bool> OnValueChanged = new();
    /// <summary>The check mark object, active exactly while the toggle is on.</summary>
    public SceneObject? Graphic;

    bool _isOn = true;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            ShowGraphic();
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value) { _isOn = value; ShowGraphic(); }

    void ShowGraphic() { if (Graphic.IsLive()) Graphic!.SetActive(_isOn); }

    protected internal override void OnEnable() => ShowGraphic();

    protected internal override void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable) IsOn = !IsOn;
    }
}
