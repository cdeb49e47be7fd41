namespace ClinicRounds.Game;

/// <summary>
/// A tap-to-fill button: each wired tap adds a random amount to a slider, and a full slider finishes the step,
/// optionally fading a sprite in as it goes.
/// </summary>
public class TapButtonEvent : GameScript
{
    public Button? Button;
    public EventHook? OnButtonClick;
    public EventHook? OnTriggerEvent;
    public Slider? Slider;
    public bool ShowSprite;
    public SpriteRenderer? Sprite;
    // Never reset: the sprite keeps filling in across later fills of the slider.
    [SceneField] float alpha;
    public ConditionalTriggerEvents? ConditionalEvents;

    public void AssignEvents()
    {
        if (Slider.IsLive() && !Slider!.SceneObject.ActiveInHierarchy) Slider.SceneObject.SetActive(true);
        var button = Button!;
        button.SceneObject.SetActive(true);
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(Events);
    }

    /// <summary>The click: the button stays and keeps listening, unlike a one-shot button.</summary>
    public void Events()
    {
        OnButtonClick?.Invoke();
        if (ConditionalEvents.IsLive()) ConditionalEvents!.OnEvent();
    }

    public void OnTap(float MaxInput)
    {
        float r = Mathf.Clamp01(GameRandom.Range(0f, MaxInput));
        var slider = Slider!;
        slider.Value += r;
        if (ShowSprite && Sprite != null)
        {
            alpha += r;
            Sprite.Color = new Color(1f, 1f, 1f, Mathf.Clamp01(alpha));
        }
        if (slider.Value >= 1f)
        {
            OnEvent();
            slider.SceneObject.SetActive(false);
        }
    }

    public void OnEvent()
    {
        if (OnTriggerEvent == null) return;
        OnTriggerEvent.Invoke();
        if (!Button.IsLive()) return;
        Button!.OnClick.RemoveAllListeners();
        Button.SceneObject.SetActive(false);
    }

    public void AddConditionalEvent(ConditionalTriggerEvents events) => ConditionalEvents = events;
    public void RemoveConditionalEvent() => ConditionalEvents = null;
}
