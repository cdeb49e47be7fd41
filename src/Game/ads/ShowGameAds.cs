namespace ClinicRounds.Game;

/// <summary>
/// Debug panel: the game's own ad requests by hand, and the native-ad scene. Drawn with the immediate-mode GUI
/// while the script is active.
/// </summary>
public class ShowGameAds : GameScript
{
    public const string NativeScene = "NativeAdScene";
    const float X = 700, Width = 500, Height = 70;

    protected override void OnUpdate()
    {
        if (World is not { } world) return;
        var gui = ImmediateGui.Of(world);
        if (gui.Button(new RectF(X, 150, Width, Height), "Show_Ads")) AddsCalling.Show_Ads();
        if (gui.Button(new RectF(X, 225, Width, Height), "Show_Rewarded_Ads")) AddsCalling.Show_Rewarded_Ads();
        if (gui.Button(new RectF(X, 300, Width, Height), "Show_Amazon_Ads")) AddsCalling.Amazon_Show_Ads();
        if (gui.Button(new RectF(X, 375, Width, Height), "Load FB Native Scene"))
        {
            var load = SceneManager.LoadScene(NativeScene);
            if (load.Error == null) ShowIndieAds.Screen(load.SceneName);
        }
    }
}
