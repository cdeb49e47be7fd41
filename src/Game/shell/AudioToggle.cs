namespace ClinicRounds.Game;

/// <summary>The HUD's sound button: switches the listener volume, swaps the icon and mutes the music.</summary>
public class AudioToggle : GameScript
{
    [ChildLayout("0", typeof(Image))]
    public Button? ToggleButton;
    /// <summary>0: shown while sound is off; 1: while it is on.</summary>
    public Sprite?[] ToggleButtonSprite = new Sprite?[2];

    bool soundToggle = true;

    /// <summary>The button starts from the sound as it is (muted in an earlier scene or run), so its icon tells the truth and one click undoes a mute.</summary>
    protected override void OnStart()
    {
        soundToggle = AudioListener.Volume > 0f;
        SetIcon(soundToggle ? 1 : 0);
    }

    public void Toggle()
    {
        if (soundToggle)
        {
            SetIcon(0);
            AudioListener.Volume = 0f;
            soundToggle = false;
        }
        else
        {
            SetIcon(1);
            AudioListener.Volume = 1f;
            soundToggle = true;
        }
        // The music stays muted until it is played again, whichever way the button went.
        if (FindWithTag("BGM")?.GetComponent<AudioSource>() is { } music) music.Mute = true;
    }

    void SetIcon(int index)
    {
        if (ToggleButton == null || ToggleButton.Transform.ChildCount == 0) return;
        var icon = ToggleButton.Transform.GetChild(0).SceneObject.GetComponent<Image>();
        if (icon != null && index < ToggleButtonSprite.Length) icon.Sprite = ToggleButtonSprite[index];
    }
}
