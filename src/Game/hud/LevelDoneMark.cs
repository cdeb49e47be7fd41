namespace ClinicRounds.Game;

/// <summary>The tick on a finished level's card: shown once the level after it is open, which finishing it does.</summary>
public class LevelDoneMark : GameScript
{
    /// <summary>The level the card stands for, from 0.</summary>
    public int Level;

    protected override void OnStart()
    {
        if (GetComponent<Image>() is { } mark) mark.Enabled = Util.GetLevelStatus(Prefs, Level + 1) == 1;
    }
}
