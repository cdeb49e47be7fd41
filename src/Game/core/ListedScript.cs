namespace ClinicRounds.Game;

/// <summary>
/// Base of the scripts that take their per-frame or per-physics-step calls from the game manager's lists
/// instead of their own hooks. A script that declares <see cref="IUpdateOptimizer"/> sits on the per-frame list,
/// one that declares <see cref="IFixedUpdateOptimizer"/> on the per-physics-step list, while it is enabled.
/// Overrides of <see cref="OnEnable"/> and <see cref="OnDisable"/> must call these.
/// </summary>
public abstract class ListedScript : GameScript
{
    /// <summary>False for scripts that join and leave the lists on demand instead of when enabled and disabled.</summary>
    protected virtual bool ListedWhileEnabled => true;

    protected override void OnEnable()
    {
        if (!ListedWhileEnabled) return;
        AddUpdate();
        AddFixedUpdate();
    }

    protected override void OnDisable()
    {
        if (!ListedWhileEnabled) return;
        RemoveUpdate();
        RemoveFixedUpdate();
    }

    // The entries name the script's own operations, so a derived script's version is the one that runs.
    public void AddUpdate() { if (this is IUpdateOptimizer u && GameManager.Instance is { } gm) gm.m_TickUpdate += u.TickUpdate; }
    public void RemoveUpdate() { if (this is IUpdateOptimizer u && GameManager.Instance is { } gm) gm.m_TickUpdate -= u.TickUpdate; }
    public void AddFixedUpdate() { if (this is IFixedUpdateOptimizer f && GameManager.Instance is { } gm) gm.m_FixedTickUpdate += f.FixedTickUpdate; }
    public void RemoveFixedUpdate() { if (this is IFixedUpdateOptimizer f && GameManager.Instance is { } gm) gm.m_FixedTickUpdate -= f.FixedTickUpdate; }
}
