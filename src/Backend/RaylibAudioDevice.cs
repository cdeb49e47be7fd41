using System.Runtime.InteropServices;
using ClinicRounds.Engine;
using Raylib_cs;

namespace ClinicRounds.Backend;

/// <summary>
/// Sound output over raylib. Each clip is turned into one sound the first time it plays (kept in the clip's
/// handle); every voice is an alias of it, so one clip can play many times at once. Without a sound device
/// every call is a silent no-op.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    const int MaxVoices = 32;

    sealed class ClipSound
    {
        public Sound Sound;
        public readonly List<Sound> Aliases = new();
    }

    struct Voice
    {
        public int Id;
        public Sound Sound;
        public bool Loop;
        public bool Paused;
    }

    readonly Voice[] _voices = new Voice[MaxVoices];
    readonly List<ClipSound> _loaded = new();
    int _nextId = 1;
    float _master = 1f;
    bool _muted;
    bool _ready;

    Task? _opening;

    /// <summary>
    /// Opens the default sound device, on a worker thread when <paramref name="inBackground"/> (opening a sound
    /// server can take a noticeable part of start-up); the first sound played waits for it. Without a device
    /// every call is a silent no-op.
    /// </summary>
    public RaylibAudioDevice(bool inBackground = false)
    {
        if (inBackground) _opening = Task.Run(Open);
        else Open();
    }

    void Open()
    {
        try
        {
            Raylib.InitAudioDevice();
            _ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _ready = false;
        }
        if (!_ready) Log.Warning("no sound device: the game runs silent");
        else Raylib.SetMasterVolume(_muted ? 0f : _master);
    }

    /// <summary>Waits for a background open to finish, or, with <paramref name="wait"/> false, tells whether it has.</summary>
    bool Opened(bool wait)
    {
        var t = _opening;
        if (t == null) return true;
        if (!t.IsCompleted && !wait) return false;
        t.Wait();
        _opening = null;
        // The volume may have changed while the device was opening.
        if (_ready) Raylib.SetMasterVolume(_muted ? 0f : _master);
        return true;
    }

    public bool IsReady => Opened(wait: true) && _ready;

    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
            ApplyMaster();
        }
    }

    /// <summary>Silences the output without changing <see cref="MasterVolume"/> (the window lost focus).</summary>
    public bool Muted
    {
        get => _muted;
        set { _muted = value; ApplyMaster(); }
    }

    void ApplyMaster()
    {
        // A device still opening takes the volume when it is ready.
        if (Opened(wait: false) && _ready) Raylib.SetMasterVolume(_muted ? 0f : _master);
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (clip == null || clip.Samples.Length == 0 || clip.SampleRate <= 0 || !Opened(wait: true) || !_ready) return 0;
        var cs = SoundOf(clip);
        if (cs == null) return 0;
        int slot = FreeSlot();
        var sound = FreeAlias(cs);
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(sound);
        int id = _nextId++;
        if (_nextId == int.MaxValue) _nextId = 1;
        _voices[slot] = new Voice { Id = id, Sound = sound, Loop = loop };
        return id;
    }

    public void Stop(int voice)
    {
        int i = Find(voice);
        if (i < 0) return;
        Raylib.StopSound(_voices[i].Sound);
        _voices[i] = default;
    }

    public void SetVolume(int voice, float volume)
    {
        int i = Find(voice);
        if (i >= 0) Raylib.SetSoundVolume(_voices[i].Sound, Math.Clamp(volume, 0f, 1f));
    }

    public bool IsPlaying(int voice)
    {
        int i = Find(voice);
        if (i < 0) return false;
        return _voices[i].Loop || Raylib.IsSoundPlaying(_voices[i].Sound);
    }

    /// <summary>Restarts looping voices that reached their end and frees finished ones. The host calls it every frame.</summary>
    public void Update()
    {
        if (!Opened(wait: false) || !_ready) return;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Id == 0 || v.Paused || Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) Raylib.PlaySound(v.Sound);
            else v = default;
        }
    }

    /// <summary>Holds every voice (the game is paused) or lets them go on.</summary>
    public void PauseAll(bool paused)
    {
        if (!Opened(wait: false) || !_ready) return;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Id == 0 || v.Paused == paused) continue;
            if (paused) Raylib.PauseSound(v.Sound); else Raylib.ResumeSound(v.Sound);
            v.Paused = paused;
        }
    }

    int Find(int id)
    {
        if (id == 0) return -1;
        for (int i = 0; i < _voices.Length; i++) if (_voices[i].Id == id) return i;
        return -1;
    }

    int FreeSlot()
    {
        for (int i = 0; i < _voices.Length; i++)
            if (_voices[i].Id == 0 || (!_voices[i].Loop && !_voices[i].Paused && !Raylib.IsSoundPlaying(_voices[i].Sound))) return i;
        // All busy: the oldest one-shot gives way.
        int oldest = -1;
        for (int i = 0; i < _voices.Length; i++)
            if (!_voices[i].Loop && (oldest < 0 || _voices[i].Id < _voices[oldest].Id)) oldest = i;
        if (oldest < 0) oldest = 0;
        Raylib.StopSound(_voices[oldest].Sound);
        _voices[oldest] = default;
        return oldest;
    }

    Sound FreeAlias(ClipSound cs)
    {
        foreach (var a in cs.Aliases)
            if (!Raylib.IsSoundPlaying(a) && !InUse(a)) return a;
        var alias = Raylib.LoadSoundAlias(cs.Sound);
        cs.Aliases.Add(alias);
        return alias;
    }

    bool InUse(Sound s)
    {
        for (int i = 0; i < _voices.Length; i++)
            if (_voices[i].Id != 0 && _voices[i].Sound.Stream.Buffer == s.Stream.Buffer) return true;
        return false;
    }

    ClipSound? SoundOf(AudioClip clip)
    {
        if (clip.Handle is ClipSound known) return known;
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            float s = clip.Samples[i];
            if (float.IsNaN(s)) s = 0;
            pcm[i] = (short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue);
        }
        Sound sound;
        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            // The sound keeps its own copy of the samples.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(sound))
        {
            Log.Warning($"sound '{clip.Name}' could not be loaded; it stays silent");
            return null;
        }
        var cs = new ClipSound { Sound = sound };
        cs.Aliases.Add(sound);
        clip.Handle = cs;
        _loaded.Add(cs);
        return cs;
    }

    public void Dispose()
    {
        Opened(wait: true);
        if (!_ready) return;
        for (int i = 0; i < _voices.Length; i++) _voices[i] = default;
        foreach (var cs in _loaded)
        {
            for (int i = 1; i < cs.Aliases.Count; i++) Raylib.UnloadSoundAlias(cs.Aliases[i]);
            Raylib.UnloadSound(cs.Sound);
        }
        _loaded.Clear();
        Raylib.CloseAudioDevice();
        _ready = false;
    }
}
