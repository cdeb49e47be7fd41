namespace ClinicRounds.Game;

/// <summary>
/// The ads' start-up, in the launch scene and kept for the whole run: writes the routing keys from the designer
/// flags and starts the networks. The setting "ads.IsAmazon", when set, overrides <see cref="IsAmazon"/>.
/// </summary>
public class Adds : GameScript
{
    public bool SmartBanner;
    public bool TopBanner;
    public bool IronSourceBanner;
    public bool AppLovinBanner;
    /// <summary>The Amazon store build: every full-screen request goes to AppLovin, then the house ad.</summary>
    public bool IsAmazon;

    protected override void OnCreate()
    {
        if (World is not { } world) return;
        if (SceneSingleton.Stored<Adds>(world) is { } live && live != this)
        {
            Destroy(SceneObject);
            return;
        }
        SceneSingleton.Store(world, this);
        var prefs = world.Prefs;
        prefs.SetInt(SaveKeys.Banner, SmartBanner ? 1 : TopBanner ? 2 : 0);
        if (IronSourceBanner) prefs.SetInt(SaveKeys.IronSource, 1);
        else if (AppLovinBanner) prefs.SetInt(SaveKeys.AppLovin, 1);
        else
        {
            prefs.SetInt(SaveKeys.IronSource, 0);
            prefs.SetInt(SaveKeys.AppLovin, 0);
        }
        prefs.SetInt(SaveKeys.AmazonAds, Settings.GetBool("ads.IsAmazon", IsAmazon) ? 1 : 0);

        var iron = world.Ads.IronSource;
        var key = AddIds.Appkey(Settings);
        iron.Init(key);
        iron.Init(key, IIronSourceSdk.REWARDED_VIDEO, IIronSourceSdk.INTERSTITIAL, IIronSourceSdk.OFFERWALL, IIronSourceSdk.BANNER);
        iron.Init(key, IIronSourceSdk.BANNER);
        iron.LoadInterstitial();

        prefs.SetInt(SaveKeys.Show_Ads, 1);
        prefs.SetInt(SaveKeys.POP, 1);
    }

    protected override void OnStart()
    {
        if (World is not { } world || world.SingletonSlot(typeof(Adds)) != this) return;
        DontDestroyOnLoad(SceneObject);
        world.Platform.KeepScreenOn = true;
        world.Ads.Hold = HoldsFullScreenAds;
        var lovin = world.Ads.AppLovin;
        lovin.SetSdkKey(AddIds.AppLovinSdkKey(Settings));
        lovin.InitializeSdk();
        lovin.PreloadInterstitial();
        lovin.LoadRewardedInterstitial();
        AdmobScript.instance?.RequestInterstitial();
    }

    protected override void OnDestroy()
    {
        if (World?.SingletonSlot(typeof(Adds)) != this) return;
        SceneSingleton.Store<Adds>(World, null);
        if (World is { } world && world.Ads.Hold == HoldsFullScreenAds) world.Ads.Hold = null;
    }

    /// <summary>No full-screen ad comes up while a conversation is open or the player holds the pointer down (a drag).</summary>
    public bool HoldsFullScreenAds() => Input.GetButton("Fire1") || DialogueManager.Instance is { IsOpen: true };
}
