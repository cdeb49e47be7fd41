namespace ClinicRounds.Engine;

/// <summary>
/// The video-ad network in test mode. Once started, its placements load by themselves: the default one
/// ("rewardedVideo", a rewarded video) and "video" (a video the player may skip, shown as an interstitial).
/// </summary>
internal sealed class SimulatedVideoAds : IVideoAdsSdk
{
    public const string DefaultPlacement = "rewardedVideo";
    public const string SkippablePlacement = "video";

    readonly AdServices _ads;
    readonly Dictionary<string, SimulatedAdUnit> _placements = new(StringComparer.Ordinal);

    public SimulatedVideoAds(AdServices ads) { _ads = ads; }

    public bool IsSupported => true;
    public bool IsInitialized { get; private set; }
    /// <summary>Asked for test mode; this network only ever serves test ads.</summary>
    public bool TestMode { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        if (IsInitialized) return;
        if (string.IsNullOrWhiteSpace(gameId)) { Log.Warning("video ads: no game id; the network stays off"); return; }
        IsInitialized = true;
        TestMode = testMode;
        Placement(DefaultPlacement);
        Placement(SkippablePlacement);
    }

    SimulatedAdUnit Placement(string? id)
    {
        id = string.IsNullOrEmpty(id) ? DefaultPlacement : id;
        if (!_placements.TryGetValue(id, out var unit))
        {
            var kind = id == SkippablePlacement ? AdKind.Interstitial : AdKind.RewardedVideo;
            unit = new SimulatedAdUnit(_ads, AdNetworks.VideoAds, kind, reloadsItself: true);
            _placements[id] = unit;
            unit.Load();
        }
        return unit;
    }

    public bool IsReady(string? placementId) => IsInitialized && Placement(placementId).Ready;

    public void Show(string? placementId, Action<AdResult>? result)
    {
        if (!IsInitialized || !_ads.ShowFullScreen(Placement(placementId), result))
            _ads.Later(() => result?.Invoke(AdResult.Failed));
    }
}
