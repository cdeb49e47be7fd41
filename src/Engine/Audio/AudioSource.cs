namespace ClinicRounds.Engine;

/// <summary>
/// Plays a clip at its object. Without an audio device every call is a silent no-op. One-shots play over the
/// main clip on voices of their own; Stop silences both.
/// </summary>
public class AudioSource : GameScript
{
    const int MaxOneShots = 8;

    public AudioClip? Clip;
    public bool PlayOnAwake;
    /// <summary>Music follows the player's music volume; everything else the effects volume (<see cref="AudioMix"/>).</summary>
    public bool Music;

    bool _loop;
    bool _mute;
    float _volume = 1f;
    int _voice;
    int[] _shots = new int[MaxOneShots];
    float[] _shotScale = new float[MaxOneShots];
    int _nextShot;

    /// <summary>Applies to the next Play.</summary>
    public bool Loop { get => _loop; set => _loop = value; }

    public bool Mute
    {
        get => _mute;
        set { if (_mute == value) return; _mute = value; PushVolumes(); }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set { _volume = float.IsNaN(value) ? 0f : Mathf.Clamp01(value); PushVolumes(); }
    }

    IAudioDevice Device => World?.Platform.Audio ?? NullAudioDevice.Instance;

    /// <summary>The device, told the listener volume if it has not heard it yet (a device opened after it was set).</summary>
    IAudioDevice PlayingDevice
    {
        get
        {
            var d = Device;
            var listener = AudioListener;
            if (d.MasterVolume != listener.Volume) listener.ApplyTo(d);
            return d;
        }
    }

    float Effective => _mute ? 0f : _volume * (World?.GetSystem<AudioMix>()?.VolumeFor(Music) ?? 1f);

    /// <summary>True while the main clip or a one-shot still sounds.</summary>
    public bool IsPlaying
    {
        get
        {
            var d = Device;
            if (_voice != 0 && d.IsPlaying(_voice)) return true;
            for (int i = 0; i < MaxOneShots; i++) if (_shots[i] != 0 && d.IsPlaying(_shots[i])) return true;
            return false;
        }
    }

    /// <summary>A copy owns none of the original's voices.</summary>
    protected internal override void AfterClone()
    {
        _voice = 0;
        _shots = new int[MaxOneShots];
        _shotScale = new float[MaxOneShots];
        _nextShot = 0;
    }

    protected internal override void OnEnable()
    {
        if (World is { } w) AudioMix.Of(w).Add(this);
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        World?.GetSystem<AudioMix>()?.Remove(this);
    }

    internal void RefreshVolume() => PushVolumes();

    /// <summary>Starts <see cref="Clip"/> from its beginning, replacing what the main voice played.</summary>
    public void Play()
    {
        var d = PlayingDevice;
        if (_voice != 0) { d.Stop(_voice); _voice = 0; }
        if (Clip == null || Clip.Samples.Length == 0) return;
        _voice = d.Play(Clip, Effective, _loop);
    }

    public void Stop()
    {
        var d = Device;
        if (_voice != 0) { d.Stop(_voice); _voice = 0; }
        for (int i = 0; i < MaxOneShots; i++)
            if (_shots[i] != 0) { d.Stop(_shots[i]); _shots[i] = 0; }
    }

    /// <summary>Plays a clip over whatever this source plays, without stopping it.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || clip.Samples.Length == 0) return;
        var d = PlayingDevice;
        float scale = float.IsNaN(volumeScale) ? 0f : Mathf.Clamp01(volumeScale);
        // The oldest one-shot gives up its slot when all are busy.
        int slot = -1;
        for (int i = 0; i < MaxOneShots; i++)
            if (_shots[i] == 0 || !d.IsPlaying(_shots[i])) { slot = i; break; }
        if (slot < 0)
        {
            slot = _nextShot;
            d.Stop(_shots[slot]);
        }
        _nextShot = (slot + 1) % MaxOneShots;
        _shotScale[slot] = scale;
        _shots[slot] = d.Play(clip, Effective * scale, false);
    }

    void PushVolumes()
    {
        if (!IsAttached) return;
        var d = Device;
        if (_voice != 0) d.SetVolume(_voice, Effective);
        for (int i = 0; i < MaxOneShots; i++)
            if (_shots[i] != 0) d.SetVolume(_shots[i], Effective * _shotScale[i]);
    }
}
