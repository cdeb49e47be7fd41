using System.Collections;

namespace ClinicRounds.Game;

/// <summary>
/// Screen and event hits to the analytics service. One copy lives for the whole run; later copies remove
/// themselves. Hits go out in order on a background sender, so a slow or dead service never holds a frame.
/// </summary>
public class GoogleAnalytics : GameScript
{
    /// <summary>The run-wide copy, while it lives in the running world; null otherwise.</summary>
    public static GoogleAnalytics? instance
    {
        get => SceneSingleton.Stored<GoogleAnalytics>(World.Running);
        set => SceneSingleton.Store(World.Running, value);
    }

    public string propertyID = "";
    public string bundleID = "";
    public string appName = "";
    public string appVersion = "";
    public string screenRes = "";
    public string clientID = "";

    // Made once so the per-frame failure check allocates nothing.
    static readonly Action<string> ReportFailure = _ => Log.Info("Analytic Error");

    AnalyticsSender? _sender;

    protected override void OnCreate()
    {
        if (SceneSingleton.Stored<GoogleAnalytics>(World) is { } live && live != this)
        {
            Destroy(SceneObject);
            return;
        }
        DontDestroyOnLoad(SceneObject);
        SceneSingleton.Store(World, this);
        World!.AnalyticsScreen = LogScreen;
        _sender = new AnalyticsSender(Settings.Get("analytics.endpoint"));
    }

    protected override void OnStart()
    {
        if (World?.SingletonSlot(typeof(GoogleAnalytics)) != this) return;
        bundleID = "1";
        appName = "1";
        int amazon = Prefs.GetInt(SaveKeys.AmazonAds);
        if (amazon == 0)
        {
            propertyID = SafeId(AddIds.propertyID(Settings));
            appVersion = "Android";
            Log.Info("AndroidAnalytics");
        }
        else if (amazon == 1)
        {
            propertyID = SafeId(AddIds.AmazonPropertyID(Settings));
            appVersion = "Amazon";
            Log.Info("AmazonAnalytics");
        }
        var platform = World?.Platform;
        if (platform != null)
        {
            screenRes = platform.ScreenWidth + "x" + platform.ScreenHeight;
            clientID = platform.DeviceId;
        }
    }

    protected override void OnUpdate() => _sender?.DrainFailures(ReportFailure);

    protected override void OnApplicationQuit()
    {
        // Give the last hits (the quit screen, say) a moment to leave.
        _sender?.Flush(TimeSpan.FromSeconds(1));
    }

    protected override void OnDestroy()
    {
        if (World?.SingletonSlot(typeof(GoogleAnalytics)) == this)
        {
            SceneSingleton.Store<GoogleAnalytics>(World, null);
            if (World is { } w && w.AnalyticsScreen == LogScreen) w.AnalyticsScreen = null;
        }
        _sender?.Dispose();
        _sender = null;
    }

    /// <summary>Queues one screen-view hit; returns at once.</summary>
    public void LogScreen(string title) => Send(Query("appview", "&_v=ma1b3&cd=" + MeasurementQuery.Escape(title)));

    /// <summary>Queues one event hit; returns at once.</summary>
    public void LogEvent(string titleCat, string titleAction)
        => Send(Query("event", "&_v=ma1b3&ec=" + MeasurementQuery.Escape(titleCat) + "&ea=" + MeasurementQuery.Escape(titleAction)));

    /// <summary>Waits until the request is no longer running, then lets it go.</summary>
    public IEnumerator Process(Task request)
    {
        while (!request.IsCompleted) yield return null;
        request.Dispose();
    }

    /// <summary>Waits until every queued hit has been sent or has failed (quit, tests).</summary>
    public bool Flush(TimeSpan timeout) => _sender?.Flush(timeout) ?? true;

    void Send(string query)
    {
        // With no endpoint set the sender is off and nothing is requested.
        if (_sender is { Enabled: true }) _sender.Enqueue(query);
    }

    string Query(string hitType, string tail)
        => "v=1&ul=en-us&t=" + hitType + "&sr=" + screenRes
            + "&an=" + MeasurementQuery.Escape(appName)
            + "&a=448166238&tid=" + propertyID
            + "&aid=" + bundleID
            + "&cid=" + MeasurementQuery.Escape(clientID)
            + "&_u=.sB&av=" + appVersion
            + tail
            + "&qt=2500&z=185";

    // A tracking id is letters, digits and dashes, which escaping leaves as they are; anything else in the
    // setting must not be able to add fields to the query.
    static string SafeId(string id)
    {
        var safe = MeasurementQuery.Escape(id);
        if (safe != id) Log.Warning($"analytics tracking id \"{id}\" holds characters a tracking id never has; it is sent escaped");
        return safe;
    }
}
