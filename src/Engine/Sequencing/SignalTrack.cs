namespace ClinicRounds.Engine;

/// <summary>
/// Hooks at given times ("Signal" in files): each clip's calls run once when playback passes the clip's
/// start, in clip order. A skip forward runs the signals it jumps over, in order, so the world ends as the
/// whole scene would have left it; a jump backwards runs none.
/// </summary>
public sealed class SignalTrack : SequenceTrack
{
    public override Type ClipType => typeof(SignalClip);
    public override bool NeedsBinding => false;

    public override PlayableNode CreateTrackMixer(PlayableGraph graph, SceneObject owner, int inputCount)
    {
        var hooks = new EventHook[Clips.Count];
        for (int i = 0; i < hooks.Length; i++)
            hooks[i] = Clips[i] is SignalClip { Hook: { } h } ? graph.BindHook(h, $"{Describe()}: clip {i}: hook") : new EventHook();
        return new(graph, new Mixer(this, hooks), inputCount);
    }

    sealed class Mixer : PlayableBehaviour
    {
        readonly SignalTrack _track;
        readonly EventHook[] _hooks;
        public Mixer(SignalTrack track, EventHook[] hooks) { _track = track; _hooks = hooks; }

        public override void ProcessFrame(PlayableNode playable, object? playerData)
        {
            var g = playable.Graph;
            var clips = _track.Clips;
            for (int i = 0; i < clips.Count; i++)
            {
                if (!g.Passed(clips[i].Start)) continue;
                _hooks[i].Invoke();
                if (g.Director.Graph != g) return;
            }
        }
    }
}
