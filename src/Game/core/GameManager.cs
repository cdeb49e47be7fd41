namespace ClinicRounds.Game;

/// <summary>
/// The gameplay scene's hub. It alone takes the per-frame and per-physics-step calls for the manager scripts
/// and passes them on through its three callback lists; it also runs their initialisation in one pass before
/// its first frame, and carries the small operations designers wire to hooks.
/// </summary>
public class GameManager : GameScript
{
    public delegate void m_InitAll();
    public delegate void TickUpdate();
    public delegate void FixedTickUpdate();

    static GameManager? _instance;

    public CallbackList<m_InitAll>? m_InitAllBehavior;
    public CallbackList<TickUpdate>? m_TickUpdate;
    public CallbackList<FixedTickUpdate>? m_FixedTickUpdate;

    public bool Mobile;
    /// <summary>The player character's animator.</summary>
    public Animator? Player;
    /// <summary>The player's bodies, one per selectable look.</summary>
    public SceneObject[] PlayerMeshes = Array.Empty<SceneObject>();

    bool _initRan;

    /// <summary>The live game manager, found by search when the stored one is gone.</summary>
    public static GameManager? Instance => SceneSingleton.Resolve(ref _instance);

    protected override void OnCreate() => SceneSingleton.Claim(ref _instance, this);

    protected override void OnStart()
    {
        InitAllBehavior();
    }

    public void InitAllBehavior()
    {
        Mobile = World?.Platform.IsMobile ?? false;
        GameTime.targetFrameRate = 60;
        // Runs once: a participant that joins later never initialises.
        if (_initRan) return;
        _initRan = true;
        var list = m_InitAllBehavior;
        if (list == null) return;
        var entries = list.Entries;
        int i = 0;
        while (i < entries.Length)
        {
            try { for (; i < entries.Length; i++) entries[i](); }
            catch (Exception e) { Log.Exception(e, $"{this}.InitAllBehavior"); i++; }
        }
    }

    protected override void OnUpdate()
    {
        var list = m_TickUpdate;
        if (list == null) return;
        var entries = list.Entries;
        // One failing entry must not starve the others: log it and go on with the next. The guard sits
        // outside the tight loop and is re-entered only after a failure.
        int i = 0;
        while (i < entries.Length)
        {
            try { for (; i < entries.Length; i++) entries[i](); }
            catch (Exception e) { Log.Exception(e, $"{this}.TickUpdate"); i++; }
        }
    }

    protected override void OnFixedUpdate()
    {
        var list = m_FixedTickUpdate;
        if (list == null) return;
        var entries = list.Entries;
        int i = 0;
        while (i < entries.Length)
        {
            try { for (; i < entries.Length; i++) entries[i](); }
            catch (Exception e) { Log.Exception(e, $"{this}.FixedTickUpdate"); i++; }
        }
    }

    /// <summary>Switches the player's walking input on or off. There is no player input handler yet, so nothing changes.</summary>
    public void SetControlls(bool value) { }

    public void TimeScale(float time) => GameTime.timeScale = time;

    public void GoogleAnalytic(string Msg)
    {
        Log.Info(Msg);
        try
        {
            var send = World?.AnalyticsScreen ?? throw new InvalidOperationException("no analytics client");
            send(Msg);
        }
        catch (Exception)
        {
            Log.Info("Analytic Error");
        }
    }

    public void SetPlayerRotationAndPosition(Transform t)
    {
        if (Player == null || t == null) return;
        Player.Transform.SetPositionAndRotation(t.Position, t.Rotation);
    }

    public void UnParent(Transform t) => t?.SetParent(null, keepWorld: true);

    // The ad wrappers stay silent until ad routing exists.
    public void ShowAdds() { }

    public void RewardedAds() { }

    public void ChangePlayer(int index)
    {
        if (index < 0 || index >= PlayerMeshes.Length)
        {
            Log.Warning($"ChangePlayer: no look {index} (there are {PlayerMeshes.Length})");
            return;
        }
        for (int i = 0; i < PlayerMeshes.Length; i++) PlayerMeshes[i]?.SetActive(false);
        PlayerMeshes[index]?.SetActive(true);
    }
}
