namespace ClinicRounds.Engine;

/// <summary>What every Audience Network test ad shares: its placement, its owner and its callbacks.</summary>
internal abstract class SimulatedAudienceNetworkAd : IAudienceNetworkAd
{
    protected readonly AdServices Ads;
    protected readonly SimulatedAdUnit Unit;
    readonly bool _validPlacement;
    SceneObject? _owner;

    protected SimulatedAudienceNetworkAd(AdServices ads, string placementId, AdKind kind)
    {
        Ads = ads;
        Unit = new SimulatedAdUnit(ads, AdNetworks.AudienceNetwork, kind);
        _validPlacement = !string.IsNullOrWhiteSpace(placementId);
    }

    public event Action? Loaded;
    public event Action<string>? Failed;
    public event Action? Impression;
    public event Action? Clicked;

    /// <summary>Neither disposed nor orphaned by its owner's destruction.</summary>
    public bool IsValid => !Unit.Cancelled && _owner is not { IsAlive: false };

    public void Register(SceneObject owner) => _owner = owner;

    public void Load() => Unit.Load(() => Report(Loaded), e => { if (IsValid) Failed?.Invoke(e); }, _validPlacement ? null : "Invalid placement");

    public virtual void Dispose()
    {
        Unit.Cancel();
        Loaded = null;
        Failed = null;
        Impression = null;
        Clicked = null;
    }

    protected void Report(Action? callback)
    {
        if (IsValid) callback?.Invoke();
    }

    protected void ReportImpressionLater() => Ads.Later(() => Report(Impression));

    /// <summary>A click on the ad (the screen's ad content), reported on a later frame.</summary>
    public void Click() => Ads.Later(() => Report(Clicked));
}
