/*
 * Draws its buttons anew on every update and acts on a press in the same pass. Some presses go
 * through the game's own ad scripts, which bring their fall-backs along; the AppLovin and
 * ironSource ones ask the network directly. Screen and Needed are shared helpers: the first passes
 * a title to the running world's analytics hook, the second turns a missing script into a warning.
 */
namespace ClinicRounds.Game;

/// <summary>
/// Debug panel: one button per network, to fire it by hand, each logging its analytics screen. Drawn with the
/// immediate-mode GUI while the script is active.
/// </summary>
public class ShowIndieAds : GameScript
{
    /// <summary>
    /// Top edge of each button, indexed by Row: steps of 150 less the 70 height leave 80 between
    /// buttons. A new button needs its own entry here, or Row throws.
    /// </summary>
    static readonly float[] Rows = { 300, 450, 600, 750, 900, 1050, 1200, 1350, 1500 };
    const float X = 700, Width = 500, Height = 70;

    protected override void OnUpdate()
    {
        if (World is not { } world) return;
        var gui = ImmediateGui.Of(world);
        if (gui.Button(Row(0), "Show_Admob"))
        {
            AddsCalling.Pannels_Banner();
            Needed(AdmobScript.instance, nameof(AdmobScript))?.showInterstitial();
            Screen("ADMOB");
        }
        if (gui.Button(Row(1), "Show_Vidly"))
        {
            // Empty asks for the default placement; if that isn't ready, ShowAd falls back only
            // while "POP" is 1.
            VidlyAdsHelper.ShowAd("");
            Screen("Vidly");
        }
        if (gui.Button(Row(2), "Show_FB_Inter"))
        {
            Needed(InterstitialAdTest.instance, nameof(InterstitialAdTest))?.ShowInterstitial();
            Screen("Facebook Inter");
        }
        if (gui.Button(Row(3), "ShowFBReward"))
        {
            Needed(InterstitialAdTest.instance, nameof(InterstitialAdTest))?.ShowRewarded();
            Screen("Facebook Reward");
        }
        if (gui.Button(Row(4), "Show_Applovin"))
        {
            var lovin = world.Ads.AppLovin;
            // A rewarded ad wins over a preloaded interstitial; with neither, only the screen is
            // logged.
            if (lovin.IsIncentInterstitialReady())
            {
                lovin.ShowRewardedInterstitial();
                lovin.LoadRewardedInterstitial();
            }
            else if (lovin.HasPreloadedInterstitial()) lovin.ShowInterstitial();
            Screen("AppLovin");
        }
        if (gui.Button(Row(5), "Show_IronSource"))
        {
            if (world.Ads.IronSource.IsRewardedVideoAvailable()) world.Ads.IronSource.ShowRewardedVideo();
            Screen("IronSource Reward");
        }
        if (gui.Button(Row(6), "Show_IronSourceInter"))
        {
            var iron = world.Ads.IronSource;
            if (iron.IsInterstitialReady()) iron.ShowInterstitial();
            // Runs even when nothing was ready, so a press that shows nothing still requests an
            // ad.
            iron.LoadInterstitial();
            Screen("IronSource Inter");
        }
        if (gui.Button(Row(7), "Show_Banners"))
        {
            Needed(AdmobScript.instance, nameof(AdmobScript))?.BannerTR();
            Needed(AdViewTest.instance, nameof(AdViewTest))?.ShowBannerBottom();
        }
        if (gui.Button(Row(8), "Show_IronLovingBanner")) AddsCalling.ShowIronLovinBanner();
    }

    static RectF Row(int i) => new(X, Rows[i], Width, Height);

    /// <summary>
    /// Without a running world or a hook set, the title is dropped silently.
    /// </summary>
    internal static void Screen(string title) => World.Running?.AnalyticsScreen?.Invoke(title);

    // A debug scene opened on its own lacks the run-wide scripts the launch scene makes.
    internal static T? Needed<T>(T? script, string name) where T : GameScript
    {
        if (script == null) Log.Warning($"debug panel: no {name} running (open the panel from the main menu)");
        return script;
    }
}
