namespace ClinicRounds.Game;

/// <summary>The scene's sound-effect player: one effect, the magic-spell sound, played on request.</summary>
public class AudioManager : GameScript
{
    static AudioManager? _instance;

    public bool InitFromGameManager = true;
    public AudioSource? _audioSource;
    public AudioClip? MagicSpell;

    internal GameManager? gameManager;

    public static AudioManager? Instance => SceneSingleton.Resolve(ref _instance);

    protected override void OnCreate()
    {
        SceneSingleton.Claim(ref _instance, this);
        if (InitFromGameManager && GameManager.Instance is { } gm) gm.m_InitAllBehavior += Init;
    }

    protected override void OnStart()
    {
        if (!InitFromGameManager) Init();
    }

    protected override void OnEnable() => AddUpdate();

    protected override void OnDisable() => RemoveUpdate();

    public void Init() => gameManager = GameManager.Instance;

    public void AddUpdate()
    {
        if (GameManager.Instance is { } gm) gm.m_TickUpdate += TickUpdate;
    }

    public void RemoveUpdate()
    {
        if (GameManager.Instance is { } gm) gm.m_TickUpdate -= TickUpdate;
    }

    public void TickUpdate() { }

    /// <summary>Plays over whatever the source is playing, so quick repeats overlap.</summary>
    public void MagicSpellsfx() => _audioSource?.PlayOneShot(MagicSpell);
}
