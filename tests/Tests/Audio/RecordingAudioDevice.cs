/*
 * Stands in for a sound device in tests by keeping a text log of calls, the latest volume of each
 * voice and the set of voices still sounding. Setting MasterVolume adds nothing to the log.
 */
using ClinicRounds.Engine;

namespace ClinicRounds.Tests.Audio;

/// <summary>An audio device that records every call; voices play until stopped or <see cref="Finish"/>ed.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    public readonly List<string> Calls = new();
    public readonly Dictionary<int, float> Volumes = new();
    readonly HashSet<int> _playing = new();
    int _next = 1;

    public float MasterVolume { get; set; } = 1f;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        // Ids rise from 1 and are not reused, so a test can tell a restarted sound from the one it
        // replaced.
        int id = _next++;
        _playing.Add(id);
        Volumes[id] = volume;
        Calls.Add($"play {clip.Name} {volume:0.##}{(loop ? " loop" : "")} -> {id}");
        return id;
    }

    public void Stop(int voice) { _playing.Remove(voice); Calls.Add($"stop {voice}"); }
    public void SetVolume(int voice, float volume) { Volumes[voice] = volume; Calls.Add($"volume {voice} {volume:0.##}"); }
    public bool IsPlaying(int voice) => _playing.Contains(voice);
    /// <summary>
    /// Mimics a sound reaching its end: unlike Stop it logs nothing, so expected call lists hold
    /// only what the source asked for.
    /// </summary>
    public void Finish(int voice) => _playing.Remove(voice);
}
