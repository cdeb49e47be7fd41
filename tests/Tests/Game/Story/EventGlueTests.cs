/*
 * Tests small event scripts one at a time on objects built in code, with hooks that write a word
 * to _seen so that both the number and the order of calls can be checked. Buttons also carry a
 * call bound by method name, which stands for the designer's wiring and is kept apart from
 * listeners added in code. Time passes only when a test steps the rig, at 0.02 s a frame, so 50
 * frames make a second. That is how the delay tests place their checks just before and just after
 * a due time.
 */
using ClinicRounds.Engine;
using ClinicRounds.Game;
using ClinicRounds.Tests.Game.Core;
using Xunit;

namespace ClinicRounds.Tests.Game.Story;

/// <summary>The small scripts designers wire scenes with: buttons, delays, countdowns and keys.</summary>
public sealed class EventGlueTests : IDisposable
{
    readonly GameRig _rig = new(withManager: false);
    readonly List<string> _seen = new();
    public void Dispose() => _rig.Dispose();

    EventHook Note(string what) { var h = new EventHook(); h.AddListener(() => _seen.Add(what)); return h; }
    T Add<T>(string name, T script) where T : Component => (T)new SceneObject(name, _rig.World).AddComponent(script);

    /// <summary>
    /// The button's object starts switched off, so a test can see AssignEvents switch it on. Its
    /// wired call does not count in ListenerCount, which covers listeners added in code.
    /// </summary>
    Button NewButton(string name = "Offer")
    {
        var o = new SceneObject(name, _rig.World);
        o.SetActive(false);
        var b = o.AddComponent<Button>();
        b.OnClick.AddWired(HookBinder.Bind(new Recorder(_seen), nameof(Recorder.Add), "wired", dynamic: false));
        return b;
    }

    [Fact]
    public void A_one_shot_button_fires_once_with_its_armed_step_then_hides_and_keeps_the_designer_wiring()
    {
        var button = NewButton();
        var step = Add("Step", new ConditionalTriggerEvents { OnTriggerEvent = Note("step") });
        var offer = Add("Spot", new ButtonEventsAssign { Button = button, OnButtonClick = Note("click") });
        offer.AddConditionalEvent(step);
        offer.AssignEvents();
        // Assigning twice must leave a single listener, or one click would run the hook twice.
        offer.AssignEvents();
        Assert.True(button.SceneObject.ActiveSelf);
        Assert.Equal(1, button.OnClick.ListenerCount);

        button.Click();
        Assert.Equal(new[] { "wired", "click", "step" }, _seen);
        Assert.False(button.SceneObject.ActiveSelf);
        // The listener added by AssignEvents is gone after the click, while the wired call stays
        // for the next use of the button.
        Assert.Equal(0, button.OnClick.ListenerCount);
        Assert.Single(button.OnClick.WiredCalls);
    }

    (TapButtonEvent Tap, Slider Slider, Button Button, SpriteRenderer Sprite) TapRig(bool withEnd)
    {
        var button = NewButton();
        var sliderObject = new SceneObject("Fill", _rig.World);
        sliderObject.SetActive(false);
        var slider = sliderObject.AddComponent<Slider>();
        var sprite = new SceneObject("Glow", _rig.World).AddComponent<SpriteRenderer>();
        var tap = Add("Tapper", new TapButtonEvent
        {
            Button = button, Slider = slider, ShowSprite = true, Sprite = sprite,
            OnButtonClick = Note("tap"), OnTriggerEvent = withEnd ? Note("full") : null,
        });
        tap.AssignEvents();
        // Added after AssignEvents, so the button now has two listeners: the one from AssignEvents
        // and this one, which makes a click count as a tap of 5.
        button.OnClick.AddListener(() => tap.OnTap(5f));
        return (tap, slider, button, sprite);
    }

    [Fact]
    public void Taps_of_at_most_0_add_nothing_and_taps_of_up_to_5_add_at_most_1_each_until_the_slider_fills()
    {
        var (tap, slider, button, sprite) = TapRig(withEnd: true);
        Assert.True(slider.SceneObject.ActiveSelf);
        // The slider must not move for a tap of 0, so the loop below starts from an empty slider.
        tap.OnTap(0f);
        Assert.Equal(0f, slider.Value);

        int taps = 0;
        // The slider hiding itself is the sign that it is full. The cap of 100 keeps a slider that
        // does not fill from hanging the run, and the range check after the loop then fails on it.
        while (slider.SceneObject.ActiveSelf && taps < 100)
        {
            float before = slider.Value;
            button.Click();
            taps++;
            Assert.InRange(slider.Value - before, 0f, 1f);
        }
        Assert.InRange(taps, 1, 99);
        Assert.Equal(1f, slider.Value);
        Assert.Contains("full", _seen);
        Assert.False(button.SceneObject.ActiveSelf);
        Assert.Equal(1f, sprite.Color.a, 3);
    }

    [Fact]
    public void A_full_slider_without_an_end_hook_hides_itself_but_leaves_the_button()
    {
        var (_, slider, button, _) = TapRig(withEnd: false);
        for (int i = 0; i < 100 && slider.SceneObject.ActiveSelf; i++) button.Click();
        Assert.False(slider.SceneObject.ActiveSelf);
        Assert.True(button.SceneObject.ActiveSelf);
        // Both listeners from TapRig are still there: without an end hook, filling up does not
        // unhook the button.
        Assert.Equal(2, button.OnClick.ListenerCount);
    }

    [Fact]
    public void An_invoker_runs_the_whole_click_list_wired_first()
    {
        var button = NewButton();
        button.OnClick.AddListener(() => _seen.Add("code"));
        // NewButton left the button's object switched off and nothing has switched it on, yet the
        // invoker runs its click list.
        Add("Invoker", new ButtonInvoker { Button = button }).OnClickInvokeButtton();
        Assert.Equal(new[] { "wired", "code" }, _seen);
    }

    [Fact]
    public void A_countdown_of_3_shows_3_2_1_0_then_hides_the_label_and_fires_about_3_s_later()
    {
        var label = new SceneObject("Timer", _rig.World).AddComponent<Label>();
        label.SceneObject.SetActive(false);
        var delay = Add("Delay", new DelayTriggerEvent { TimerText = label, Events = Note("go") });
        delay.TriggerEvent(3f);
        var shown = new List<string>();
        int frames = 0;
        // The cap of 400 frames is 8 s, well past the 3 s due, so a countdown that does not fire
        // ends in a failed check and not in an endless loop.
        while (_seen.Count == 0 && frames < 400)
        {
            _rig.Frames(1);
            frames++;
            // Notes a text only when it differs from the last one noted and the label is visible,
            // which turns about 150 frames into the four texts shown.
            if (label.SceneObject.ActiveSelf && (shown.Count == 0 || shown[^1] != label.Text)) shown.Add(label.Text);
        }
        Assert.Equal(new[] { "3", "2", "1", "0" }, shown);
        Assert.InRange(frames * 0.02f, 2.98f, 3.06f);
        Assert.False(label.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_delay_fired_while_one_is_pending_goes_off_beside_it_and_one_fired_again_later_allocates_nothing()
    {
        var delay = Add("Delay", new DelayTriggerEvent { Events = Note("go") });
        // Half a second is 25 frames. The second call comes at frame 10 and is due around frame
        // 35, so the checks at frames 30 and 40 find one word and then two.
        delay.TriggerEvent(0.5f);
        _rig.Frames(10);
        delay.TriggerEvent(0.5f);
        _rig.Frames(20);
        Assert.Equal(new[] { "go" }, _seen);
        _rig.Frames(10);
        Assert.Equal(new[] { "go", "go" }, _seen);

        _seen.Clear();
        // Room is made beforehand, so that growth of the test's own list is not counted as an
        // allocation of the delay.
        _seen.Capacity = 8;
        Assert.Equal(0, Allocations.Least(() =>
        {
            delay.TriggerEvent(0.3f);
            // 0.3 s is 15 frames, so the delay has gone off before the step ends and a repeat
            // finds none pending.
            _rig.Frames(20);
        }));
        Assert.Equal("go", _seen[0]);
    }

    [Fact]
    public void A_delay_switched_off_and_on_again_fires_once_counted_from_the_second_enable()
    {
        var o = new SceneObject("Later", _rig.World);
        o.AddComponent(new EventTriggersDelay { EnableDelay = 1f, OnEnableEvent = Note("later") });
        // Half of the 1 s delay passes before the switch. The next 45 frames bring the total to
        // 1.4 s but stand at 0.9 s from the second enable, so an empty list shows that the first
        // wait was dropped. Ten more frames reach 1.1 s.
        _rig.Frames(25);
        o.SetActive(false);
        o.SetActive(true);
        _rig.Frames(45);
        Assert.Empty(_seen);
        _rig.Frames(10);
        Assert.Equal(new[] { "later" }, _seen);
        _rig.Frames(100);
        Assert.Single(_seen);
    }

    [Fact]
    public void A_timed_card_goes_after_4_s_of_game_time_and_stays_while_time_is_stopped()
    {
        var card = new SceneObject("Card", _rig.World);
        card.AddComponent<load>();
        _rig.World.Time.timeScale = 0f;
        // These 400 frames would be 8 s at normal speed, twice the card's time. After that, 195
        // frames make 3.9 s and ten more make 4.1 s.
        _rig.Frames(400);
        Assert.True(card.ActiveSelf);
        _rig.World.Time.timeScale = 1f;
        _rig.Frames(195);
        Assert.True(card.ActiveSelf);
        _rig.Frames(10);
        Assert.False(card.ActiveSelf);
    }

    [Fact]
    public void Esc_takes_a_panel_away_when_the_key_comes_up()
    {
        var panel = new SceneObject("Alert", _rig.World);
        panel.AddComponent<GoAwayAtEscapeKey>();
        _rig.Frames(1);
        _rig.World.Input.SetKey(Key.Escape, true);
        // The frame with the key down must pass without effect. The panel goes in the frame that
        // sees the key released.
        _rig.Frames(1);
        Assert.True(panel.ActiveSelf);
        _rig.World.Input.SetKey(Key.Escape, false);
        _rig.Frames(1);
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// The binder takes a target object and a method name, so the wired call needs a class with a
    /// named method where the other hooks use a lambda.
    /// </summary>
    sealed class Recorder
    {
        readonly List<string> _into;
        public Recorder(List<string> into) { _into = into; }
        public void Add(string what) => _into.Add(what);
    }
}
