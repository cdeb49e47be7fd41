using ClinicRounds.Engine;

namespace ClinicRounds.Tests.Game.Tools;

/// <summary>An audio device that keeps voices playing until stopped and counts the starts.</summary>
public sealed class FakeAudioDevice : IAudioDevice
{
    readonly HashSet<int> _playing = new();
    int _next;
    public int Starts;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        Starts++;
        _playing.Add(++_next);
        return _next;
    }

    public void Stop(int voice) => _playing.Remove(voice);
    public void SetVolume(int voice, float volume) { }
    public bool IsPlaying(int voice) => _playing.Contains(voice);
    public float MasterVolume { get; set; } = 1f;
}
