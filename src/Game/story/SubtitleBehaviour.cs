namespace ClinicRounds.Game;

/// <summary>The text a playing subtitle clip carries.</summary>
public class SubtitleBehaviour : PlayableBehaviour
{
    public string subtitleText = "";
}
