namespace ClinicRounds.Game;

/// <summary>The main menu: reports itself to analytics, loads the scene a button names, and opens the menu's links.</summary>
public class MainMenu : GameScript
{
    public string Rate = "";
    public string More = "";
    public string Policy = "";
    public SceneObject? Loading;
    /// <summary>Shown when a link cannot be opened, so the player can type the address into a browser.</summary>
    public SceneObject? LinkAlert;
    /// <summary>The alert's message; {0} is the address.</summary>
    public Label? LinkAlertText;
    public string LinkAlertFormat = "The link could not be opened. Visit it in your browser:\n{0}";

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
        try { AddsCalling.Show_Ads(); }
        catch (Exception) { Log.Info("Ads Error"); }
    }

    /// <summary>Leaves the game (the menu's Quit button).</summary>
    public void Quit() => Platform?.Quit();

    public void CloseLinkAlert() => LinkAlert?.SetActive(false);

    void Open(string url)
    {
        var platform = Platform;
        if (platform == null || platform.OpenUrl(url)) return;
        if (LinkAlertText.IsLive()) LinkAlertText!.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, LinkAlertFormat, url);
        LinkAlert?.SetActive(true);
    }
}
