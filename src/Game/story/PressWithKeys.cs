namespace ClinicRounds.Game;

/// <summary>
/// Presses this object's button with the keyboard while it is shown: Space or Enter carries a conversation on as
/// a click on the box does.
/// </summary>
public class PressWithKeys : GameScript
{
    public Key[] Keys = { Key.Space, Key.Enter, Key.KeypadEnter };

    Button? _button;

    protected override void OnStart() => _button = GetComponent<Button>();

    protected override void OnUpdate()
    {
        if (_button == null || !_button.Interactable) return;
        for (int i = 0; i < Keys.Length; i++)
        {
            if (!Input.GetKeyDown(Keys[i])) continue;
            _button.Click();
            return;
        }
    }
}
