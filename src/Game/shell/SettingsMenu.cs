namespace ClinicRounds.Game;

/// <summary>
/// The settings panel of the main menu: music and effects volume, full screen, graphics quality, ads, and erasing
/// the saved progress behind a confirmation. Each control shows the current choice when the panel opens; the
/// choices themselves are kept by the platform and the audio mix, between runs.
/// </summary>
public class SettingsMenu : GameScript
{
    public Slider? MusicSlider;
    public Slider? EffectsSlider;
    public Toggle? FullscreenToggle;
    /// <summary>On: full graphics; off: fast.</summary>
    public Toggle? QualityToggle;
    /// <summary>On: test ads from the networks; off: only the game's own house ads.</summary>
    public Toggle? AdsToggle;
    /// <summary>The "are you sure?" panel in front of the reset.</summary>
    public SceneObject? ResetConfirm;
    /// <summary>Shown once the progress was erased.</summary>
    public SceneObject? ResetDone;

    protected override void OnEnable() => ShowCurrent();

    void ShowCurrent()
    {
        var w = World;
        if (w == null) return;
        var mix = AudioMix.Of(w);
        MusicSlider?.SetValueWithoutNotify(mix.MusicVolume);
        EffectsSlider?.SetValueWithoutNotify(mix.EffectsVolume);
        FullscreenToggle?.SetIsOnWithoutNotify(w.Platform.Fullscreen);
        QualityToggle?.SetIsOnWithoutNotify(w.Platform.GraphicsQuality == GraphicsQuality.Full);
        AdsToggle?.SetIsOnWithoutNotify(w.Platform.AdsOn);
        ResetConfirm?.SetActive(false);
        ResetDone?.SetActive(false);
    }

    public void SetMusicVolume(float volume) { if (World is { } w) AudioMix.Of(w).MusicVolume = volume; }

    public void SetEffectsVolume(float volume) { if (World is { } w) AudioMix.Of(w).EffectsVolume = volume; }

    public void SetFullscreen(bool on) { if (World is { } w) w.Platform.Fullscreen = on; }

    public void SetFullGraphics(bool on)
    {
        if (World is { } w) w.Platform.GraphicsQuality = on ? GraphicsQuality.Full : GraphicsQuality.Fast;
    }

    public void SetAds(bool on) { if (World is { } w) w.Platform.AdsOn = on; }

    public void AskReset()
    {
        ResetDone?.SetActive(false);
        ResetConfirm?.SetActive(true);
    }

    public void CancelReset() => ResetConfirm?.SetActive(false);

    /// <summary>Erases cash, levels and choices, keeps the first level open, and writes the store at once.</summary>
    public void ConfirmReset()
    {
        Prefs.DeleteAll();
        Util.SetLevelStatus(Prefs, 0, 1);
        Prefs.Save();
        Log.Info("progress reset from the settings");
        ResetConfirm?.SetActive(false);
        ResetDone?.SetActive(true);
    }

    /// <summary>Closing keeps the choices at once.</summary>
    public void Close()
    {
        Platform?.SaveChoices();
        SceneObject.SetActive(false);
    }

    /// <summary>Esc: out of the confirmation first, then out of the panel.</summary>
    public void Back()
    {
        if (ResetConfirm is { ActiveSelf: true }) CancelReset();
        else Close();
    }
}
