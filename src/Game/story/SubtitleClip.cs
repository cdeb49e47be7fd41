namespace ClinicRounds.Game;

/// <summary>One subtitle line of a <see cref="SubtitleTrack"/>; its ease-in and ease-out fade the line in and out.</summary>
public class SubtitleClip : SequenceClip
{
    public string subtitleText = "";

    public override PlayableNode CreatePlayable(PlayableGraph graph, SceneObject owner)
        => new(graph, new SubtitleBehaviour { subtitleText = subtitleText }, 0);
}
