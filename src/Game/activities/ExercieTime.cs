using System.Globalization;

namespace ClinicRounds.Game;

/// <summary>A countdown in seconds shown as "Time Left : N"; fires its hook when it runs out.</summary>
public class ExercieTime : GameScript
{
    const string Prefix = "Time Left : ";
    /// <summary>The countdown counts as run out this close to zero.</summary>
    const float Finish = 0.2f;

    [SceneField] bool isTimeStart;
    /// <summary>Seconds left.</summary>
    public float LapTime;
    public Label? UI_TEXT;
    public bool isTimecomplete;
    public EventHook LevelComplet = new();

    // The label text is rebuilt only when the shown number changes, not every frame.
    float _shown = float.NaN;
    string _text = "";

    /// <summary>Starts (true) or pauses (false) the countdown.</summary>
    public void StarTime(bool state) => isTimeStart = state;

    protected override void OnUpdate()
    {
        if (!isTimeStart) return;
        if (!isTimecomplete)
        {
            LapTime -= GameTime.deltaTime;
            if (LapTime <= Finish)
            {
                LapTime = 0;
                isTimecomplete = true;
                LevelComplet.Invoke();
            }
        }
        ShowTime();
    }

    void ShowTime()
    {
        // Ties go to the even neighbour: 2.5 shows 2, 3.5 shows 4.
        float rounded = MathF.Round(LapTime, MidpointRounding.ToEven);
        if (rounded == 0) rounded = 0; // no "-0"
        if (!rounded.Equals(_shown))
        {
            _shown = rounded;
            _text = Prefix + rounded.ToString(CultureInfo.InvariantCulture);
        }
        if (UI_TEXT.IsLive()) UI_TEXT!.Text = _text;
    }
}
