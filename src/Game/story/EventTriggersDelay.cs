using System.Collections;

namespace ClinicRounds.Game;

/// <summary>Fires its hook a set time after each enable; switching the object off before then cancels it.</summary>
public class EventTriggersDelay : GameScript
{
    public float EnableDelay;
    public EventHook? OnEnableEvent;

    protected override void OnEnable() => StartRoutine(AfterDelay());

    IEnumerator AfterDelay()
    {
        yield return new WaitSeconds(EnableDelay);
        OnEnableEvent?.Invoke();
    }
}
