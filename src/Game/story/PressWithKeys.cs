namespace ClinicRounds.Game;

/// <summary>
/// Presses this object's button with the keyboard while it is shown: Space or Enter carries a conversation on as
/// a click on the box does. Like a click, a key does nothing while something is drawn over the button's middle
/// (the question whether to leave, a result panel), and keys typed into a text field are the field's.
/// </summary>
public class PressWithKeys : GameScript
{
    public Key[] Keys = { Key.Space, Key.Enter, Key.KeypadEnter };

    Button? _button;
    UIRect? _rect;

    protected override void OnStart()
    {
        _button = GetComponent<Button>();
        _rect = GetComponent<UIRect>();
    }

    protected override void OnUpdate()
    {
        if (_button == null || !_button.Interactable || Input.KeysTakenByText || !Pressed() || Covered()) return;
        _button.Click();
    }

    bool Pressed()
    {
        for (int i = 0; i < Keys.Length; i++)
            if (Input.GetKeyDown(Keys[i])) return true;
        return false;
    }

    bool Covered()
    {
        if (_rect == null || World?.GetSystem<UISystem>() is not { } ui) return false;
        var hit = ui.HitTest(_rect.ScreenRect.Center);
        return hit != null && !hit.Transform.IsChildOf(Transform);
    }
}
