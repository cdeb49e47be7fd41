namespace ClinicRounds.Engine;

/// <summary>
/// An ad screen with nothing to draw, for tests and headless runs: a full-screen ad stays "up" for
/// <see cref="ShowSeconds"/> of real time and then ends with <see cref="Outcome"/>. It records what it showed.
/// </summary>
public sealed class HeadlessAdScreen : IAdScreen
{
    public const float BannerHeight = 50f;

    readonly Dictionary<string, BannerPosition> _banners = new();
    Action<AdResult>? _closed;
    float _left;

    /// <summary>Real seconds a full-screen ad stays up.</summary>
    public float ShowSeconds { get; set; } = 1f;

    /// <summary>How the next full-screen ads end when their time is up.</summary>
    public AdResult Outcome { get; set; } = AdResult.Finished;

    /// <summary>Every full-screen ad put up, in order.</summary>
    public List<(string Network, AdKind Kind)> Shown { get; } = new();

    /// <summary>The banners up now, by network.</summary>
    public IReadOnlyDictionary<string, BannerPosition> Banners => _banners;

    public bool IsShowing => _closed != null;

    public float TopInset
    {
        get
        {
            foreach (var p in _banners.Values) if (p == BannerPosition.Top) return BannerHeight;
            return 0f;
        }
    }

    public event Action<bool>? Showing;

    public bool ShowFullScreen(string network, AdKind kind, Action<AdResult> closed)
    {
        if (_closed != null) return false;
        _closed = closed ?? throw new ArgumentNullException(nameof(closed));
        _left = ShowSeconds;
        Shown.Add((network, kind));
        Showing?.Invoke(true);
        return true;
    }

    public void ShowBanner(string network, BannerPosition position) => _banners[network] = position;

    public void HideBanner(string network) => _banners.Remove(network);

    /// <summary>Ends the ad that is up now with <paramref name="result"/>.</summary>
    public void Close(AdResult result)
    {
        var closed = _closed;
        if (closed == null) return;
        _closed = null;
        Showing?.Invoke(false);
        closed(result);
    }

    /// <summary>Moves the ad's time on by <paramref name="realSeconds"/>.</summary>
    public void Advance(float realSeconds)
    {
        if (_closed == null) return;
        _left -= realSeconds;
        if (_left <= 0f) Close(Outcome);
    }
}
