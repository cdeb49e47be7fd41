using System.Collections;

namespace ClinicRounds.Game;

/// <summary>Fires its hook after a delay, counting the seconds down on a label when it has one.</summary>
public class DelayTriggerEvent : GameScript
{
    public EventHook? Events;
    public Label? TimerText;

    // The delay runs on a body and a routine kept for it, begun again once idle: it is started from hooks in the
    // middle of play. One asked for while another is still counting gets a body of its own, as separate starts always did.
    DelayBody? _delay;
    Routine? _delaying;

    protected override void OnCreate()
    {
        _delay = new DelayBody(this);
        _delaying = KeptRoutine();
    }

    public void TriggerEvent(float time)
    {
        if (_delay?.Owner != this || _delaying is { IsDone: false })
        {
            _delay = new DelayBody(this);
            _delaying = null;
        }
        _delaying = RestartRoutine(_delaying, _delay.Begin(time));
    }

    /// <summary>Waits the time (counting it down on the label, shown meanwhile), then hides the label and fires the hook.</summary>
    sealed class DelayBody : IEnumerator
    {
        public readonly DelayTriggerEvent Owner;
        readonly WaitSeconds _wait = new(0f);
        float _time, _countdown;
        int _shown, _step;
        bool _counting;

        public DelayBody(DelayTriggerEvent owner) { Owner = owner; }

        public DelayBody Begin(float time)
        {
            (_time, _step) = (time, 0);
            return this;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            var d = Owner;
            Current = null;
            if (_step == 0)
            {
                _step = 1;
                _counting = d.TimerText.IsLive();
                if (!_counting)
                {
                    Current = _wait.For(_time);
                    return true;
                }
                (_countdown, _shown) = (_time, int.MinValue);
            }
            if (_step == 1 && _counting && !Mathf.Approximately(_countdown, 0f))
            {
                d.TimerText!.SceneObject.SetActive(true);
                _countdown = Mathf.MoveTowards(_countdown, 0f, d.GameTime.deltaTime);
                // The text changes only when the whole number does, so a countdown allocates once a second.
                int whole = (int)MathF.Round(_countdown, MidpointRounding.AwayFromZero);
                if (whole != _shown)
                {
                    _shown = whole;
                    d.TimerText.Text = whole.ToString(System.Globalization.CultureInfo.InvariantCulture);
                }
                return true;
            }
            if (_step != 1) return false;
            _step = 2;
            if (d.TimerText.IsLive()) d.TimerText!.SceneObject.SetActive(false);
            d.Events?.Invoke();
            return false;
        }

        public void Reset() => _step = 0;
    }
}
