using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// Moves the bound object ("Animation" in files): a clip with a state plays it on the object's animator when
/// the clip begins; a clip with keys places the object along its path while it plays, eased in from where the
/// object stood when it began, and leaves it on the last key. A jump (a skip) plays the last state whose start it
/// jumped over and puts the object where its paths would have it. A camera move binds a virtual camera, since the camera brain places the real one.
/// </summary>
public sealed class AnimatorTrack : SequenceTrack
{
    public override Type ClipType => typeof(AnimatorClip);

    protected internal override IEnumerable<string> CheckBinding(SceneObject bound)
    {
        for (int i = 0; i < Clips.Count; i++)
        {
            if (Clips[i] is not AnimatorClip { State: { } state }) continue;
            if (bound.GetComponent<Animator>() is not { } animator) { yield return $"clip {i}: state: plays '{state}' but '{bound.Path}' has no Animator"; continue; }
            if (animator.Controller is not { } controller) { yield return $"clip {i}: state: plays '{state}' but the Animator on '{bound.Path}' has no controller"; continue; }
            if (controller.FindState(state) == null)
                yield return $"clip {i}: state: plays '{state}', a state the Animator on '{bound.Path}' does not have (its controller {controller.Name} has {string.Join(", ", controller.States.Select(s => $"'{s.Name}'"))})";
        }
    }

    public override PlayableNode CreateTrackMixer(PlayableGraph graph, SceneObject owner, int inputCount)
        => new(graph, new Mixer(this), inputCount);

    sealed class Mixer : PlayableBehaviour
    {
        readonly AnimatorTrack _track;
        readonly bool[] _inside;
        readonly bool[] _placedEnd;
        readonly Vector3[] _fromPosition;
        readonly Quaternion[] _fromRotation;

        public Mixer(AnimatorTrack track)
        {
            _track = track;
            int n = track.Clips.Count;
            _inside = new bool[n];
            _placedEnd = new bool[n];
            _fromPosition = new Vector3[n];
            _fromRotation = new Quaternion[n];
        }

        public override void ProcessFrame(PlayableNode playable, object? playerData)
        {
            if (playerData is not SceneObject obj || !obj.IsAlive) return;
            var g = playable.Graph;
            double time = g.Time;
            // After a jump the figure is put where the sequence would have it: the last state jumped to, each path's place.
            bool jumped = !g.Continuous && !g.FirstFrame;
            int begun = -1;
            var clips = _track.Clips;
            var t = obj.Transform;
            for (int i = 0; i < clips.Count; i++)
            {
                var clip = (AnimatorClip)clips[i];
                bool inside = clip.Contains(time);
                bool entered = inside && !_inside[i];
                _inside[i] = inside;
                if (clip.State != null)
                {
                    // A state begun before the jump stays as the sequence or someone else left it.
                    if (clip.Start <= time && (clip.Start > g.PreviousTime || time < g.PreviousTime)) begun = i;
                    if (entered && !jumped) StartState(obj, clip);
                    continue;
                }
                if (clip.Keys is not { Length: > 0 } keys) continue;
                if (time < clip.Start) { _placedEnd[i] = false; continue; }
                if (!inside)
                {
                    // Past the end: the last key, once, however the clip was left.
                    if (_placedEnd[i]) continue;
                    _placedEnd[i] = true;
                    Sample(keys, float.MaxValue, out var endPosition, out var endRotation);
                    t.SetPositionAndRotation(endPosition, endRotation);
                    continue;
                }
                _placedEnd[i] = false;
                if (entered) { _fromPosition[i] = t.Position; _fromRotation[i] = t.Rotation; }
                Sample(keys, (float)(time - clip.Start), out var position, out var rotation);
                if (clip.EaseIn > 0 && time - clip.Start < clip.EaseIn && !(entered && jumped))
                {
                    float w = playable.GetInputWeight(i);
                    position = Vector3.Lerp(_fromPosition[i], position, w);
                    rotation = Quaternion.Slerp(_fromRotation[i], rotation, w);
                }
                t.SetPositionAndRotation(position, rotation);
            }
            if (jumped && begun >= 0) StartState(obj, (AnimatorClip)clips[begun]);
        }

        static void StartState(SceneObject obj, AnimatorClip clip)
        {
            if (obj.GetComponent<Animator>() is not { } animator) return;
            if (clip.EaseIn > 0) animator.CrossFade(clip.State!, (float)clip.EaseIn);
            else animator.Play(clip.State!, 0f);
        }

        static void Sample(float[][] keys, float local, out Vector3 position, out Quaternion rotation)
        {
            int last = keys.Length - 1;
            if (local <= keys[0][0] || last == 0) { Key(keys[0], out position, out rotation); return; }
            if (local >= keys[last][0]) { Key(keys[last], out position, out rotation); return; }
            int k = 1;
            while (keys[k][0] < local) k++;
            var a = keys[k - 1];
            var b = keys[k];
            float span = b[0] - a[0];
            float f = span > 0 ? (local - a[0]) / span : 1f;
            Key(a, out var pa, out var ra);
            Key(b, out var pb, out var rb);
            position = Vector3.Lerp(pa, pb, f);
            rotation = Quaternion.Slerp(ra, rb, f);
        }

        static void Key(float[] k, out Vector3 position, out Quaternion rotation)
        {
            position = new Vector3(k[1], k[2], k[3]);
            rotation = Rotation.Euler(k[5], k[4], 0f);
        }
    }
}
