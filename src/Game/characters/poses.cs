namespace ClinicRounds.Game;

/// <summary>Gives a figure one of the controller's idle poses through the animator int "pose"; 0 or an unknown pose picks one at random.</summary>
#pragma warning disable CS8981 // the scenes name this script in lower case
public class poses : GameScript
#pragma warning restore CS8981
{
    /// <summary>1 to 12 plays that pose; 0 or less, or 13 and up, draws one of 1 to 11.</summary>
    public int pose;

    protected override void OnStart()
    {
        if (pose <= 0) pose = GameRandom.Range(1, 12);
        if (pose >= 13) pose = GameRandom.Range(1, 12);
        GetComponent<Animator>()?.SetInteger("pose", pose);
    }
}
