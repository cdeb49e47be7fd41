namespace ClinicRounds.Engine;

/// <summary>A push button: a press and a release on it make a click, which fires <see cref="OnClick"/> while interactable.</summary>
public class Button : Selectable
{
    public EventHook OnClick = new();

    protected internal override void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable) OnClick.Invoke();
    }

    /// <summary>Clicks from code, as a press and release would (automated play, keyboard shortcuts).</summary>
    public void Click()
    {
        if (IsInteractable) OnClick.Invoke();
    }
}
