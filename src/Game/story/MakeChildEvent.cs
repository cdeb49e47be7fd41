namespace ClinicRounds.Game;

/// <summary>Carries a tagged object along while it is inside this volume (a lift, a car seat), and lets it go when it leaves.</summary>
public class MakeChildEvent : GameScript
{
    public string[] TriggerTags = { "Player" };
    public EventHook? OnTriggerEnterEvent;
    public EventHook? OnTriggerExitEvent;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Listed(other)) return;
        other.SceneObject.Transform.SetParent(Transform, keepWorld: true);
        OnTriggerEnterEvent?.Invoke();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Listed(other)) return;
        other.SceneObject.Transform.SetParent(null, keepWorld: true);
        OnTriggerExitEvent?.Invoke();
    }

    bool Listed(Collider other) => Array.IndexOf(TriggerTags, other.SceneObject.Tag) >= 0;
}
