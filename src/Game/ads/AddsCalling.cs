namespace ClinicRounds.Game;

/// <summary>
/// The routing of ad requests across the networks, with their fall-backs and the house ads, and the banner and
/// store-link calls. Static so any hook can reach it; it keeps no state of its own and works on the running
/// world's keys, networks and scripts. It throws nothing of its own; an SDK that throws reaches the caller.
/// </summary>
public static class AddsCalling
{
    // Made once: a held request is queued by these, and found again when asked twice.
    static readonly Action ShowAdsLater = Show_Ads, ShowRewardedLater = Show_Rewarded_Ads, AmazonLater = AmazonChain;

    /// <summary>An interstitial request; while a conversation or a drag holds full-screen ads, it waits for them to end.</summary>
    public static void Show_Ads()
    {
        if (World.Running is not { } world) return;
        if (world.Ads.Held) { world.Ads.WhenFree(ShowAdsLater); return; }
        var prefs = world.Prefs;
        if (prefs.GetInt(SaveKeys.AmazonAds) != 0) Amazon_Show_Ads();
        else
        {
            int lead = prefs.GetInt(SaveKeys.Show_Ads);
            if (lead == 0) VidlyAdsHelper.ShowAd("video");
            else if (lead == 1) Missing(AdmobScript.instance, nameof(AdmobScript))?.showInterstitial();
        }
        RefreshTopBanner();
    }

    /// <summary>A rewarded request. It reports nothing back: callers give their reward right after the call.</summary>
    public static void Show_Rewarded_Ads()
    {
        if (World.Running is not { } world) return;
        if (world.Ads.Held) { world.Ads.WhenFree(ShowRewardedLater); return; }
        if (world.Prefs.GetInt(SaveKeys.AmazonAds) != 0) Amazon_Show_Rewarded_Ads();
        else Missing(InterstitialAdTest.instance, nameof(InterstitialAdTest))?.ShowRewarded();
    }

    public static void Amazon_Show_Ads() => AmazonChain();

    public static void Amazon_Show_Rewarded_Ads() => AmazonChain();

    static void AmazonChain()
    {
        if (World.Running is not { } world) return;
        if (world.Ads.Held) { world.Ads.WhenFree(AmazonLater); return; }
        var lovin = world.Ads.AppLovin;
        if (lovin.IsIncentInterstitialReady())
        {
            lovin.ShowRewardedInterstitial();
            lovin.LoadRewardedInterstitial();
        }
        else if (lovin.HasPreloadedInterstitial()) lovin.ShowInterstitial();
        else ShowHouseInterstitial();
    }

    /// <summary>The house interstitial "Big": its child 1, and child 0 of that child's child 0.</summary>
    internal static void ShowHouseInterstitial()
    {
        var big = World.Running?.FindByName("Big");
        if (big == null || big.Transform.ChildCount < 2)
        {
            Log.Warning("house interstitial \"Big\" (with a child 1) is not in this scene; no ad shown");
            return;
        }
        var panel = big.Transform.GetChild(1);
        panel.SceneObject.SetActive(true);
        if (panel.ChildCount > 0 && panel.GetChild(0).ChildCount > 0) panel.GetChild(0).GetChild(0).SceneObject.SetActive(true);
    }

    // The banner refresh after every interstitial request: all banners down, the top banner asked for again.
    static void RefreshTopBanner()
    {
        if (AdViewTest.instance is not { } view) return;
        view.Hidee();
        view.ShowBannerTop();
        view.isStart = true;
    }

    public static void Top_Banner() => Missing(AdmobScript.instance, nameof(AdmobScript))?.BannerTC();

    /// <summary>The banner call of panels: it only clears a banner that is up (see <see cref="AdmobScript.BannerBL"/>).</summary>
    public static void Pannels_Banner()
    {
        if (World.Running is not { } world || world.Prefs.GetInt(SaveKeys.POP) != 1) return;
        Missing(AdmobScript.instance, nameof(AdmobScript))?.BannerBL();
    }

    /// <summary>The AppLovin, ironSource or house banner, as the start-up keys choose.</summary>
    public static void ShowIronLovinBanner()
    {
        if (World.Running is not { } world) return;
        var prefs = world.Prefs;
        if (prefs.GetInt(SaveKeys.AppLovin) == 1) world.Ads.AppLovin.ShowAd(IAppLovinSdk.AD_POSITION_CENTER, IAppLovinSdk.AD_POSITION_TOP);
        else if (prefs.GetInt(SaveKeys.IronSource) != 1) SetHouseBanner(world, true);
        else
        {
            var iron = world.Ads.IronSource;
            iron.DestroyBanner();
            iron.LoadBanner(IronSourceBannerSize.Banner, BannerPosition.Top);
            iron.DisplayBanner();
        }
    }

    public static void hidebanners()
    {
        if (World.Running is not { } world) return;
        world.Ads.IronSource.DestroyBanner();
        world.Ads.IronSource.HideBanner();
        world.Ads.AppLovin.HideAd();
        SetHouseBanner(world, false);
    }

    public static void Remove_Banner() => Missing(AdViewTest.instance, nameof(AdViewTest))?.Hidee();

    /// <summary>Opens the app's page in its store, then reports the visit as the screen "RU".</summary>
    public static void Show_Rating()
    {
        if (World.Running is not { } world) return;
        var package = AddIds.PackageId(world.Settings, world.Platform);
        if (!IsPackageId(package))
        {
            Log.Warning("store link not opened: the package identifier setting app.packageId is not a package name");
            return;
        }
        world.Platform.OpenUrl(world.Prefs.GetInt(SaveKeys.AmazonAds) == 1
            ? "amzn://apps/android?p=" + package
            : "https://play.google.com/store/apps/details?id=" + package);
        // After the link, so a failed hit cannot keep the page from opening.
        GoogleAnalytics.instance?.LogScreen("RU");
    }

    /// <summary>The more-games link; the Amazon build opens its store page instead.</summary>
    public static void More_Games()
    {
        if (World.Running is not { } world) return;
        if (world.Prefs.GetInt(SaveKeys.AmazonAds) == 1) { Show_Rating(); return; }
        var url = AddIds.MoreGamesURL(world.Settings);
        if (url.Length == 0) Log.Info("no more-games link is set");
        else world.Platform.OpenUrl(url);
    }

    static void SetHouseBanner(World world, bool on)
    {
        var ban = world.FindByName("Ban");
        if (ban != null && ban.Transform.ChildCount > 1) ban.Transform.GetChild(1).SceneObject.SetActive(on);
        else if (on) Log.Warning("house banner \"Ban\" (with a child 1) is not in this scene; no banner shown");
    }

    // A package name: dot-separated parts of letters, digits and underscores, each starting with a letter. It goes
    // into a link, so nothing else may pass.
    static bool IsPackageId(string id)
    {
        if (id.Length == 0 || id.Length > 255) return false;
        bool start = true;
        foreach (char c in id)
        {
            if (c == '.') { if (start) return false; start = true; continue; }
            bool letter = c is >= 'a' and <= 'z' or >= 'A' and <= 'Z';
            if (start ? !letter : !(letter || c is >= '0' and <= '9' or '_')) return false;
            start = false;
        }
        return !start;
    }

    // A scene without the script the routing asks for is a content slip: say so instead of failing.
    static T? Missing<T>(T? script, string name) where T : GameScript
    {
        if (script == null) Log.Warning($"ad routing: no {name} in this scene; that step is skipped");
        return script;
    }
}
