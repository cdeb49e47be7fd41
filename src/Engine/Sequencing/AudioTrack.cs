namespace ClinicRounds.Engine;

/// <summary>
/// Plays each clip's sound on the bound object's <see cref="AudioSource"/> when playback reaches the clip
/// ("Audio" in files). A skip that jumps into or past a clip plays nothing.
/// </summary>
public sealed class AudioTrack : SequenceTrack
{
    public override Type ClipType => typeof(SoundClip);
    public override Type? BindingType => typeof(AudioSource);

    public override PlayableNode CreateTrackMixer(PlayableGraph graph, SceneObject owner, int inputCount)
        => new(graph, new Mixer(this), inputCount);

    sealed class Mixer : PlayableBehaviour
    {
        readonly AudioTrack _track;
        public Mixer(AudioTrack track) { _track = track; }

        public override void ProcessFrame(PlayableNode playable, object? playerData)
        {
            if (playerData is not AudioSource source || !source.IsAlive) return;
            var g = playable.Graph;
            var clips = _track.Clips;
            for (int i = 0; i < clips.Count; i++)
            {
                var clip = (SoundClip)clips[i];
                if (g.PlayedThrough(clip.Start)) source.PlayOneShot(clip.Clip, clip.Volume);
            }
        }
    }
}
