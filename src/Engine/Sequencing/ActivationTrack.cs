/*
 * Switches the bound object on or off from the graph's time alone; the mixer keeps no state
 * between frames, so jumping to a time gives the same result as playing up to it.
 */
namespace ClinicRounds.Engine;

/// <summary>The bound object is active while a clip plays and inactive outside every clip ("Activation" in files).</summary>
public sealed class ActivationTrack : SequenceTrack
{
    public override PlayableNode CreateTrackMixer(PlayableGraph graph, SceneObject owner, int inputCount)
        => new(graph, new Mixer(this), inputCount);

    sealed class Mixer : PlayableBehaviour
    {
        readonly ActivationTrack _track;
        public Mixer(ActivationTrack track) { _track = track; }

        public override void ProcessFrame(PlayableNode playable, object? playerData)
        {
            if (playerData is not SceneObject obj || !obj.IsAlive) return;
            double time = playable.Graph.Time;
            bool on = false;
            var clips = _track.Clips;
            for (int i = 0; i < clips.Count; i++) on |= clips[i].Contains(time);
            // SetActive is called only on a change: a clip with Start 2 and Duration 3 switches
            // the object on at 2 and off at 5.
            if (obj.ActiveSelf != on) obj.SetActive(on);
        }
    }
}
