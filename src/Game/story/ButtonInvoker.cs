namespace ClinicRounds.Game;

/// <summary>Presses a button from a hook: its whole click list runs, as if it had been clicked.</summary>
public class ButtonInvoker : GameScript
{
    public Button? Button;

    public void OnClickInvokeButtton() => Button?.OnClick.Invoke();
}
