namespace ClinicRounds.Engine;

/// <summary>
/// The ad networks and the screen they show on, one set per world. Every network here is a simulated SDK in
/// test mode: its ads load for a short time (setting "ads.loadSeconds"), fill by a seeded random draw (seed
/// "ads.seed") at the rate "ads.fill.&lt;network&gt;.&lt;kind&gt;" (see <see cref="AdNetworks.FillSetting"/>; unset
/// is 1), report on a later frame, and show on <see cref="Screen"/> labelled as test ads. With the player's
/// "Ads" choice off (<see cref="IPlatform.AdsOn"/>) nothing fills. A real SDK can take a network's place by
/// setting its property.
/// </summary>
public sealed class AdServices : IWorldSystem
{
    readonly World _world;
    readonly List<SimulatedAdUnit> _loading = new();
    readonly Dictionary<string, double> _fills = new();
    readonly List<Action> _waiting = new();
    readonly List<Action> _requests = new();
    List<Pending> _later = new(16);
    List<Pending> _running = new(16);
    Random? _random;
    // The full-screen ad up now hears its end through these, made once, so showing and closing allocate nothing.
    readonly Action<AdResult> _screenClosed;
    Action<AdResult>? _showingClosed;

    /// <summary>A callback for the start of the next frame: a plain one, or an ad's end with its result.</summary>
    readonly record struct Pending(Action? Plain, Action<AdResult>? Closed, AdResult Result);

    public AdServices(World world)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _screenClosed = ScreenClosed;
        // Setting names are built now: a network that misses retries in the menus, and its first retry should not allocate.
        foreach (var network in new[] { AdNetworks.AdMob, AdNetworks.AudienceNetwork, AdNetworks.IronSource, AdNetworks.AppLovin, AdNetworks.VideoAds })
            foreach (var kind in new[] { AdKind.Interstitial, AdKind.RewardedVideo, AdKind.Banner })
                _world.Settings.EnvironmentName(FillKey(network, kind));
        foreach (var key in new[] { "ads.loadSeconds", "ads.retrySeconds", "ads.seed" }) _world.Settings.EnvironmentName(key);
        Screen = new HeadlessAdScreen();
        AdMob = new SimulatedAdMob(this);
        AudienceNetwork = new SimulatedAudienceNetwork(this);
        IronSource = new SimulatedIronSource(this);
        AppLovin = new SimulatedAppLovin(this);
        VideoAds = new SimulatedVideoAds(this);
    }

    /// <summary>Where full-screen ads and banners appear; a headless one until the game's own is set.</summary>
    public IAdScreen Screen { get; set; }
    public IAdMobSdk AdMob { get; set; }
    public IAudienceNetworkSdk AudienceNetwork { get; set; }
    public IIronSourceSdk IronSource { get; set; }
    public IAppLovinSdk AppLovin { get; set; }
    public IVideoAdsSdk VideoAds { get; set; }
    /// <summary>The page of the maker's other apps.</summary>
    public MoreAppsPage MoreApps { get; } = new();

    /// <summary>True while a full-screen ad must not come up (the game's rule: a conversation is open, a drag is under way).</summary>
    public Func<bool>? Hold { get; set; }

    /// <summary>Full-screen ads are held now.</summary>
    public bool Held => Hold?.Invoke() == true;

    /// <summary>Requests waiting for the hold to end.</summary>
    public int Waiting => _waiting.Count;

    /// <summary>
    /// Runs <paramref name="request"/> now, or, while <see cref="Held"/>, at the start of the first frame after the
    /// hold ends. A request already waiting is not queued twice.
    /// </summary>
    public void WhenFree(Action request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!Held) { request(); return; }
        if (!_waiting.Contains(request)) _waiting.Add(request);
    }

    /// <summary>Simulated seconds an ad takes to load.</summary>
    public float LoadSeconds => Seconds("ads.loadSeconds", 0.5f);

    /// <summary>Seconds before a network that loads by itself tries again after a miss.</summary>
    public float RetrySeconds => Seconds("ads.retrySeconds", 5f);

    /// <summary>Fixes the fill rate of <paramref name="network"/> for <paramref name="kind"/> (0..1) over the settings; null gives it back to them.</summary>
    public void SetFill(string network, AdKind kind, double? rate)
    {
        var key = AdNetworks.FillSetting(network, kind);
        if (rate is { } r) _fills[key] = Math.Clamp(r, 0, 1);
        else _fills.Remove(key);
    }

    /// <summary>Draws whether one load of <paramref name="network"/>'s <paramref name="kind"/> fills.</summary>
    internal bool Fills(string network, AdKind kind)
    {
        if (!_world.Platform.AdsOn) return false;
        double rate = FillRate(network, kind);
        if (rate >= 1) return true;
        if (rate <= 0) return false;
        return Draw() < rate;
    }

    /// <summary>The fill rate now in force for <paramref name="network"/> and <paramref name="kind"/>.</summary>
    public double FillRate(string network, AdKind kind)
    {
        var key = FillKey(network, kind);
        if (_fills.TryGetValue(key, out var fixedRate)) return fixedRate;
        var text = _world.Settings.Get(key);
        if (text.Length == 0) return 1;
        if (double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var rate) && double.IsFinite(rate))
            return Math.Clamp(rate, 0, 1);
        Log.Repeating(LogLevel.Warning, $"setting {key} = \"{text}\" is not a number from 0 to 1; every load fills");
        return 1;
    }

    readonly Dictionary<(string, AdKind), string> _fillKeys = new();

    // Networks that miss try again every few seconds; their setting's name is built once, not on every try.
    string FillKey(string network, AdKind kind)
    {
        if (!_fillKeys.TryGetValue((network, kind), out var key)) _fillKeys[(network, kind)] = key = AdNetworks.FillSetting(network, kind);
        return key;
    }

    double Draw()
    {
        if (_random == null)
        {
            var seed = _world.Settings.Get("ads.seed");
            _random = int.TryParse(seed, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var s)
                ? new Random(s) : new Random();
        }
        return _random.NextDouble();
    }

    float Seconds(string key, float fallback)
    {
        var text = _world.Settings.Get(key);
        return text.Length > 0 && float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) && float.IsFinite(s) && s >= 0
            ? s : fallback;
    }

    internal void Track(SimulatedAdUnit unit) => _loading.Add(unit);

    /// <summary>Runs <paramref name="callback"/> at the start of the next frame, as the networks report.</summary>
    internal void Later(Action callback) => _later.Add(new Pending(callback, null, default));

    /// <summary>
    /// Puts <paramref name="unit"/>'s loaded ad up. False (and nothing taken) when it has none or a full-screen
    /// ad is already up: that request is a miss. <paramref name="closed"/> hears the end on a later frame.
    /// </summary>
    internal bool ShowFullScreen(SimulatedAdUnit unit, Action<AdResult>? closed)
    {
        if (!unit.Ready || Screen.IsShowing) return false;
        _showingClosed = closed;
        if (!Screen.ShowFullScreen(unit.Network, unit.Kind, _screenClosed))
        {
            _showingClosed = null;
            return false;
        }
        unit.Take();
        return true;
    }

    void ScreenClosed(AdResult result)
    {
        var closed = _showingClosed;
        _showingClosed = null;
        _later.Add(new Pending(null, closed, result));
    }

    void IWorldSystem.PreUpdate()
    {
        float dt = _world.Clock.UnscaledDeltaTime;
        if (Screen is HeadlessAdScreen headless) headless.Advance(dt);
        if (_later.Count > 0)
        {
            (_running, _later) = (_later, _running);
            foreach (var callback in _running) Report(callback);
            _running.Clear();
        }
        for (int i = _loading.Count - 1; i >= 0; i--)
        {
            bool done;
            try { done = _loading[i].Advance(dt); }
            catch (Exception e) { Log.Exception(e, "ad network callback"); done = true; }
            // A callback may have started other loads; the list only grew at its end.
            if (done) _loading.RemoveAt(i);
        }
        if (_waiting.Count > 0 && !Held)
        {
            // Run from a spare list: a request may ask to wait again.
            _requests.AddRange(_waiting);
            _waiting.Clear();
            foreach (var request in _requests) Report(request);
            _requests.Clear();
        }
    }

    static void Report(Action callback)
    {
        try { callback(); }
        catch (Exception e) { Log.Exception(e, "ad network callback"); }
    }

    static void Report(in Pending p)
    {
        try
        {
            if (p.Plain != null) p.Plain();
            else p.Closed?.Invoke(p.Result);
        }
        catch (Exception e) { Log.Exception(e, "ad network callback"); }
    }
}
