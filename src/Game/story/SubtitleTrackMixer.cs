namespace ClinicRounds.Game;

/// <summary>
/// Writes the subtitle of the moment into the track's label, white at the clip's weight: where clips overlap
/// the later one is shown alone, and between clips the label is empty and clear.
/// </summary>
public class SubtitleTrackMixer : PlayableBehaviour
{
    public override void ProcessFrame(PlayableNode playable, object? playerData)
    {
        if (playerData is not Label label || !label.IsAlive) return;
        string text = "";
        float alpha = 0f;
        for (int i = 0; i < playable.InputCount; i++)
        {
            float w = playable.GetInputWeight(i);
            if (w <= 0f || playable.GetInput(i)?.GetBehaviour<SubtitleBehaviour>() is not { } line) continue;
            text = line.subtitleText;
            alpha = w;
        }
        label.Text = text;
        label.Color = new Color(1f, 1f, 1f, alpha);
    }
}
