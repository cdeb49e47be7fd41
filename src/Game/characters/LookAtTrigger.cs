namespace ClinicRounds.Game;

/// <summary>
/// A volume that turns its lookers to face whoever of the listed tags walks in, and fires hooks on the way in and
/// out. Without an enter hook nobody is turned.
/// </summary>
public class LookAtTrigger : GameScript
{
    public List<string> TriggerTags = new() { "Player" };
    public List<Transform> Looker = new();
    public EventHook? OnTriggerEnterEvent, OnTriggerExitEvent;

    protected override void OnTriggerEnter(Collider other)
    {
        foreach (var tag in TriggerTags)
        {
            if (!CheckTags(other, tag) || OnTriggerEnterEvent == null) continue;
            foreach (var looker in Looker) LookAt(other.Transform, looker);
            OnTriggerEnterEvent.Invoke();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        foreach (var tag in TriggerTags)
            if (CheckTags(other, tag)) OnTriggerExitEvent?.Invoke();
    }

    public bool CheckTags(Collider other, string tag) => other != null && other.IsAlive && other.Tag == tag;

    /// <summary>Faces <paramref name="looker"/> the way from this volume to <paramref name="t"/>, about the vertical only; at 100 frames a second or fewer, at once.</summary>
    public void LookAt(Transform? t, Transform? looker)
    {
        if (t == null || looker == null) return;
        var dir = t.Position - Transform.Position;
        dir.Y = 0;
        if (dir.LengthSquared() < 1e-10f) return;
        looker.Rotation = Rotation.Slerp(Transform.Rotation, Rotation.LookRotation(dir), MathF.Min(1f, GameTime.deltaTime * 100f));
    }
}
