namespace ClinicRounds.Game;

/// <summary>The menu music, on an audio source that survives scene loads.</summary>
public class BGM : GameScript
{
    public AudioClip? MainMenuBGM;

    protected override void OnCreate() => DontDestroyOnLoad(SceneObject);

    public void PlayAudio()
    {
        var source = GetComponent<AudioSource>();
        if (source != null)
        {
            source.Mute = false;
            source.Clip = MainMenuBGM;
            source.Play();
        }
        Log.Info("playing");
    }
}
