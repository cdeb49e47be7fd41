namespace ClinicRounds.Engine;

/// <summary>
/// A script the renderer reads: while enabled it sits in its kind's list of the world's render lists, so
/// drawing never searches the scene.
/// </summary>
public abstract class Drawable<T> : GameScript, IRenderSlot where T : Drawable<T>
{
    RenderWorld? _registered;
    int _slot = -1;

    int IRenderSlot.RenderSlot { get => _slot; set => _slot = value; }

    private protected abstract RenderList<T> ListIn(RenderWorld world);

    private protected virtual void Listed(RenderWorld world) { }
    private protected virtual void Unlisted(RenderWorld world) { }

    internal override void ResetForClone()
    {
        base.ResetForClone();
        _slot = -1;
        _registered = null;
    }

    protected internal sealed override void OnEnable()
    {
        _registered = World is { } w ? RenderWorld.Of(w) : null;
        if (_registered == null) return;
        ListIn(_registered).Add((T)this);
        Listed(_registered);
    }

    protected internal sealed override void OnDisable()
    {
        if (_registered != null)
        {
            ListIn(_registered).Remove((T)this);
            Unlisted(_registered);
        }
        _registered = null;
    }
}
