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
    /// <summary>The rig description of each selectable look, in the order of <see cref="PlayerMeshes"/>.</summary>
    public HumanoidRig?[] PlayerAvatars = Array.Empty<HumanoidRig?>();
    /// <summary>The player's bodies, one per selectable look.</summary>
    public SceneObject[] PlayerMeshes = Array.Empty<SceneObject>();
    /// <summary>The walking input handler on the player's object, taken before the first frame.</summary>
    public ControllerInputManager? Controller;

    bool _initRan;

    /// <summary>The live game manager, found by search when the stored one is gone.</summary>
    public static GameManager? Instance => SceneSingleton.Resolve(ref _instance);

    protected override void OnCreate() => SceneSingleton.Claim(ref _instance, this);

    protected override void OnStart()
    {
        Controller = Player != null ? Player.GetComponent<ControllerInputManager>() : null;
        InitAllBehavior();
    }

    public void InitAllBehavior()
    {
        Mobile = World?.Platform.IsMobile ?? false;
        GameTime.targetFrameRate = 60;
        // Runs once: a participant that joins later never initialises.
        if (_initRan) return;
        _initRan = true;
        Run<m_InitAll, CallInit>(m_InitAllBehavior, "InitAllBehavior");
    }

    protected override void OnUpdate() => Run<TickUpdate, CallTick>(m_TickUpdate, "TickUpdate");

    protected override void OnFixedUpdate() => Run<FixedTickUpdate, CallFixedTick>(m_FixedTickUpdate, "FixedTickUpdate");

    /// <summary>
    /// One pass over a list as it stood when the pass began. An entry that throws is logged and the pass goes
    /// on with the next entry: one broken script must not stop every manager after it in the list. The guard
    /// sits outside the tight loop and is re-entered only after a failure.
    /// </summary>
    void Run<T, TCall>(CallbackList<T>? list, string pass) where T : Delegate where TCall : struct, ICall<T>
    {
        if (list == null) return;
        var chunks = list.Chunks;
        int c = 0, i = 0;
        while (c < chunks.Length)
        {
            try
            {
                for (; c < chunks.Length; c++, i = 0)
                {
                    var items = chunks[c].Items;
                    for (; i < items.Length; i++) default(TCall).Call(items[i]);
                }
            }
            catch (Exception e)
            {
                Fault(chunks[c].Items[i], e, pass);
                i++;
            }
        }
    }

    // The log folds a fault that recurs every frame into its first sighting and a count.
    void Fault(Delegate entry, Exception e, string pass) => Log.Exception(e, $"{this}.{pass}: {entry.Target}.{entry.Method.Name}");

    interface ICall<T> { void Call(T entry); }
    readonly struct CallInit : ICall<m_InitAll> { public void Call(m_InitAll entry) => entry(); }
    readonly struct CallTick : ICall<TickUpdate> { public void Call(TickUpdate entry) => entry(); }
    readonly struct CallFixedTick : ICall<FixedTickUpdate> { public void Call(FixedTickUpdate entry) => entry(); }

    /// <summary>Switches the player's walking input on or off: off, the doctor settles and stands.</summary>
    public void SetControlls(bool value)
    {
        if (Controller != null) Controller.CanControl = value;
    }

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

    /// <summary>An interstitial; whatever an ad network throws is logged and play goes on.</summary>
    public void ShowAdds()
    {
        Log.Info("ShowingAdd");
        try { AddsCalling.Show_Ads(); }
        catch (Exception) { Log.Info("ShowAdds"); }
    }

    /// <summary>A rewarded video; whatever an ad network throws is logged and play goes on.</summary>
    public void RewardedAds()
    {
        Log.Info("ShowingRewardedVideo");
        try { AddsCalling.Show_Rewarded_Ads(); }
        catch (Exception) { Log.Info("RewardedAds"); }
    }

    public void ChangePlayer(int index)
    {
        if (index < 0 || index >= PlayerMeshes.Length)
        {
            Log.Warning($"ChangePlayer: no look {index} (there are {PlayerMeshes.Length})");
            return;
        }
        if (Player != null) Player.Rig = null;
        for (int i = 0; i < PlayerMeshes.Length; i++) PlayerMeshes[i]?.SetActive(false);
        PlayerMeshes[index]?.SetActive(true);
        if (Player == null) return;
        if (index < PlayerAvatars.Length) Player.Rig = PlayerAvatars[index];
        else if (PlayerAvatars.Length > 0) Log.Warning($"ChangePlayer: no rig description for look {index} (there are {PlayerAvatars.Length})");
        Player.Rebind();
    }

    /// <summary>Gives the player's animator another rig description and changes nothing else.</summary>
    public void ChangePlayer(HumanoidRig _Player)
    {
        if (Player == null) return;
        Player.Rig = _Player;
        Player.Rebind();
    }
}
