using System.Collections;

namespace ClinicRounds.Game;

/// <summary>Fires its hook after a delay, counting the seconds down on a label when it has one.</summary>
public class DelayTriggerEvent : GameScript
{
    public EventHook? Events;
    public Label? TimerText;

    public void TriggerEvent(float time) => StartRoutine(Delayed(time));

    IEnumerator Delayed(float time)
    {
        if (TimerText.IsLive())
        {
            float countdown = time;
            int shown = int.MinValue;
            while (!Mathf.Approximately(countdown, 0f))
            {
                TimerText!.SceneObject.SetActive(true);
                countdown = Mathf.MoveTowards(countdown, 0f, GameTime.deltaTime);
                // The text changes only when the whole number does, so a countdown allocates once a second.
                int whole = (int)MathF.Round(countdown, MidpointRounding.AwayFromZero);
                if (whole != shown)
                {
                    shown = whole;
                    TimerText.Text = whole.ToString(System.Globalization.CultureInfo.InvariantCulture);
                }
                yield return null;
            }
        }
        else yield return new WaitSeconds(time);
        if (TimerText.IsLive()) TimerText!.SceneObject.SetActive(false);
        Events?.Invoke();
    }
}
