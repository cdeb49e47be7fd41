namespace ClinicRounds.Game;

/// <summary>
/// Esc stands in for the phone's back button: a press runs the screen's designer-wired way back.
/// An Esc that ends typing in a text field is not a back press; the field lets go of the keyboard before
/// this script's frame, so the field's state is taken from the frame before.
/// </summary>
public sealed class BackKey : GameScript
{
    public EventHook OnBack = new();

    bool _typing;

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.Escape) && !_typing) OnBack.Invoke();
    }

    protected override void OnLateUpdate() => _typing = World?.GetSystem<UISystem>()?.FocusedField != null;
}
