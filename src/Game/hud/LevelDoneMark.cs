namespace ClinicRounds.Game;

/// <summary>The tick on a finished level's card: it stays once the level after it is open, which finishing it does.</summary>
public class LevelDoneMark : GameScript
{
    /// <summary>The level the card stands for, from 0.</summary>
    public int Level;

    protected override void OnStart()
    {
        // Finishing a level opens the next one; the last level sets the flag after it all the same.
        if (Util.GetLevelStatus(Prefs, Level + 1) != 1) SceneObject.SetActive(false);
    }
}
