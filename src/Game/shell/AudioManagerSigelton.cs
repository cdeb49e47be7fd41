namespace ClinicRounds.Game;

/// <summary>Keeps one audio object alive across scene loads; a copy in a later scene removes itself.</summary>
public class AudioManagerSigelton : GameScript
{
    public static AudioManagerSigelton? _Instance;

    protected override void OnStart()
    {
        if (SceneSingleton.IsLive(_Instance, World) && _Instance != this)
        {
            Destroy(SceneObject);
            return;
        }
        _Instance = this;
        DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (_Instance == this) _Instance = null;
    }
}
