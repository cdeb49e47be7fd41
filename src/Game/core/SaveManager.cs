using System.Globalization;

namespace ClinicRounds.Game;

/// <summary>The gameplay scene's front end for the player's cash and the saved activity index.</summary>
public class SaveManager : SingletonManager<SaveManager>
{
    /// <summary>Every label that shows the player's cash.</summary>
    public Label[] Cashtxt = Array.Empty<Label>();

    public int Activity
    {
        get => Prefs.GetInt(SaveKeys.Activity, 0);
        set => Prefs.SetInt(SaveKeys.Activity, value);
    }

    /// <summary>Reading gives the stored cash; writing ADDS the value to it and refreshes the labels.</summary>
    public int Cash
    {
        get => Prefs.GetInt(SaveKeys.Cash, 0);
        set
        {
            // Saturates rather than wrapping, so a huge credit can never turn the balance negative.
            long sum = (long)Prefs.GetInt(SaveKeys.Cash, 0) + value;
            Prefs.SetInt(SaveKeys.Cash, (int)Math.Clamp(sum, int.MinValue, int.MaxValue));
            UpdateCashText();
        }
    }

    public override void Init() => UpdateCashText();

    public void UpdateCashText()
    {
        for (int i = 0; i < Cashtxt.Length; i++)
            if (Cashtxt[i] != null) Cashtxt[i].Text = "$" + Cash.ToString(CultureInfo.InvariantCulture);
    }

    public void AddCash(int cash) => Cash = cash;

    public bool HaveCash(int cost) => Cash >= cost;
}
