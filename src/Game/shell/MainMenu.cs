namespace ClinicRounds.Game;

/// <summary>The main menu: reports itself to analytics, loads the scene a button names, and opens the menu's links.</summary>
public class MainMenu : GameScript
{
    public string Rate = "";
    public string More = "";
    public string Policy = "";
    public SceneObject? Loading;

    SceneLoad? operation;

    protected override void OnStart() => GoogleAnalytic("MainMenu");

    public void GoogleAnalytic(string Msg)
    {
        Log.Info(Msg);
        var analytics = GoogleAnalytics.instance;
        try
        {
            if (SceneSingleton.IsLive(analytics, World)) { analytics!.LogScreen(Msg); return; }
        }
        catch (Exception) { }
        Log.Info("Analytic Error");
    }

    public void SceneLoad(string scene)
    {
        operation = SceneManager.LoadSceneAsync(scene);
        StartRoutine(LoadingPanel.Follow(operation, Loading));
    }

    public void RateUs()
    {
        // Recorded first: the link may fail to open.
        Prefs.SetInt(SaveKeys.RateUs, 1);
        Open(Rate);
    }

    public void MoreGames() => Open(More);

    public void PrivacyPolicy() => Open(Policy);

    /// <summary>Full-screen ad request from a menu button.</summary>
    public void Adds()
    {
        // Interstitials come with the ad routing; until then the button does nothing.
    }

    void Open(string url) => Platform?.OpenUrl(url);
}
