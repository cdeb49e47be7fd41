namespace ClinicRounds.Game;

/// <summary>A sequence track of subtitles ("SubtitleTrack" in sequence files): bound to a text label, one clip per line.</summary>
public class SubtitleTrack : SequenceTrack
{
    public override Type ClipType => typeof(SubtitleClip);
    public override Type? BindingType => typeof(Label);

    public override PlayableNode CreateTrackMixer(PlayableGraph graph, SceneObject owner, int inputCount)
        => new(graph, new SubtitleTrackMixer(), inputCount);
}
