namespace ClinicRounds.Game;

/// <summary>
/// Base of the manager scripts. With <see cref="InitFromGameManager"/> set, a manager joins the game manager's
/// init list when it is created, so every manager initialises in one pass before the first frame. Without it,
/// a manager that has a start path of its own (<see cref="InitsAtOwnStart"/>) initialises before its own first
/// frame, and one without never initialises. Overrides of <see cref="OnCreate"/> and <see cref="OnStart"/> must call these.
/// </summary>
public abstract class ManagerScript : ListedScript
{
    public bool InitFromGameManager = true;

    public abstract void Init();

    protected virtual bool InitsAtOwnStart => false;

    /// <summary>Claims the manager's singleton slot; called first when it is created.</summary>
    private protected virtual void ClaimInstance() { }

    protected override void OnCreate()
    {
        ClaimInstance();
        if (InitFromGameManager && GameManager.Instance is { } gm) gm.m_InitAllBehavior += Init;
    }

    protected override void OnStart()
    {
        if (!InitFromGameManager && InitsAtOwnStart) Init();
    }
}
