namespace ClinicRounds.Game;

/// <summary>Keeps one audio object alive across scene loads; a copy in a later scene removes itself.</summary>
public class AudioManagerSigelton : GameScript
{
    /// <summary>The kept audio object, while it lives in the running world.</summary>
    public static AudioManagerSigelton? _Instance
    {
        get => SceneSingleton.Stored<AudioManagerSigelton>(World.Running);
        set => SceneSingleton.Store(World.Running, value);
    }

    protected override void OnStart()
    {
        if (SceneSingleton.Stored<AudioManagerSigelton>(World) is { } kept && kept != this)
        {
            Destroy(SceneObject);
            return;
        }
        SceneSingleton.Store(World, this);
        DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (World?.SingletonSlot(typeof(AudioManagerSigelton)) == this) SceneSingleton.Store<AudioManagerSigelton>(World, null);
    }
}
