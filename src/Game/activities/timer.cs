using System.Collections;
using System.Globalization;

namespace ClinicRounds.Game;

#pragma warning disable CS8981 // the scenes name this script in lower case
/// <summary>A minutes-and-seconds countdown that steps once a second and fires its hook at the end.</summary>
public class timer : GameScript
#pragma warning restore CS8981
{
    public Label? timerText;
    /// <summary>The starting number of seconds.</summary>
    public float Time;
    public EventHook OnTimerEnd = new();

    /// <summary>Each call runs a further countdown with its own seconds left.</summary>
    public void StartTime() => StartRoutine(Timer(Time));

    public IEnumerator Timer(float totalTime)
    {
        while (totalTime >= 0)
        {
            int minutes = (int)MathF.Floor(totalTime / 60f);
            int seconds = (int)MathF.Round(totalTime % 60f, MidpointRounding.ToEven);
            // 59.6 seconds round up to a whole minute.
            if (seconds == 60) { seconds = 0; minutes++; }
            if (timerText.IsLive())
                timerText!.Text = minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);
            totalTime -= 1;
            yield return new WaitSeconds(1);
            if (totalTime < 0) OnTimerEnd.Invoke();
        }
    }
}
