namespace ClinicRounds.Game;

/// <summary>
/// The Audience Network banner of a scene. Once an interstitial request has started it (<see cref="isStart"/>),
/// it asks for the top banner again whenever the screen turns.
/// </summary>
public class AdViewTest : GameScript
{
    public const int BannerHeight = 50;

    /// <summary>The copy of the scene now running; null otherwise.</summary>
    public static AdViewTest? instance
    {
        get => SceneSingleton.Stored<AdViewTest>(World.Running);
        set => SceneSingleton.Store(World.Running, value);
    }

    public IAudienceNetworkBanner? adView;
    public DeviceOrientation currentDeviceOrientation;
    public bool isStart;

    protected override void OnCreate()
    {
        if (SceneSingleton.Stored<AdViewTest>(World) == null) SceneSingleton.Store(World, this);
    }

    protected override void OnStart()
    {
        if (Platform is { } platform) currentDeviceOrientation = platform.Orientation;
    }

    protected override void OnUpdate()
    {
        if (Platform is not { } platform) return;
        var now = platform.Orientation;
        if (now != currentDeviceOrientation && isStart)
        {
            Hidee();
            ShowBannerTop();
        }
        currentDeviceOrientation = now;
    }

    protected override void OnDestroy()
    {
        if (World?.SingletonSlot(typeof(AdViewTest)) == this) SceneSingleton.Store<AdViewTest>(World, null);
        adView?.Dispose();
        adView = null;
    }

    /// <summary>The top banner; if it fails to load, the other networks' banner takes its place.</summary>
    public void ShowBannerTop() => RequestBanner(BannerPosition.Top);

    /// <summary>The bottom banner (debug panel only); a failure is ignored.</summary>
    public void ShowBannerBottom() => RequestBanner(BannerPosition.Bottom);

    void RequestBanner(BannerPosition position)
    {
        if (World is not { } world) return;
        adView?.Dispose();
        var view = world.Ads.AudienceNetwork.CreateBanner(AddIds.FBBanner(Settings), BannerHeight);
        view.Register(SceneObject);
        view.Loaded += () =>
        {
            Log.Info("Banner loaded.");
            view.Show(position);
        };
        view.Failed += _ =>
        {
            Drop(view);
            if (position == BannerPosition.Top) AddsCalling.Top_Banner();
        };
        view.Impression += () => Log.Info("Banner logged impression.");
        view.Clicked += () => Drop(view);
        adView = view;
        view.Load();
    }

    void Drop(IAudienceNetworkBanner view)
    {
        view.Dispose();
        if (adView == view) adView = null;
    }

    /// <summary>Every banner down: the other networks' through <see cref="AdmobScript.Hidee"/>, then this one.</summary>
    public void Hidee()
    {
        AdmobScript.instance?.Hidee();
        adView?.Dispose();
        adView = null;
    }
}
