namespace ClinicRounds.Engine;

/// <summary>
/// One ad of a simulated network: it loads for a short simulated time, then fills or not (from the fill rate
/// of its network and kind), and tells its owner on that later frame.
/// </summary>
internal sealed class SimulatedAdUnit
{
    readonly AdServices _ads;
    Action? _loaded;
    Action<string>? _failed;
    string? _refusal;
    float _left;

    public SimulatedAdUnit(AdServices ads, string network, AdKind kind, bool reloadsItself = false)
    {
        _ads = ads;
        Network = network;
        Kind = kind;
        ReloadsItself = reloadsItself;
    }

    public string Network { get; }
    public AdKind Kind { get; }
    /// <summary>Loads again after it was shown, and tries again a while after a miss (the networks that manage their own loading).</summary>
    public bool ReloadsItself { get; }
    public bool Ready { get; private set; }
    public bool Loading { get; private set; }
    /// <summary>Stopped for good: nothing of it is reported any more.</summary>
    public bool Cancelled { get; private set; }

    /// <summary>
    /// Starts loading (again). <paramref name="refusal"/>, when set, is the error the load ends with whatever the
    /// fill (an empty placement, say).
    /// </summary>
    public void Load(Action? loaded = null, Action<string>? failed = null, string? refusal = null)
    {
        if (Cancelled) return;
        Ready = false;
        _loaded = loaded;
        _failed = failed;
        _refusal = refusal;
        Begin(_ads.LoadSeconds);
    }

    void Begin(float seconds)
    {
        _left = seconds;
        if (!Loading) _ads.Track(this);
        Loading = true;
    }

    /// <summary>Moves the load on; true when it is over.</summary>
    internal bool Advance(float realSeconds)
    {
        if (Cancelled) { Loading = false; return true; }
        _left -= realSeconds;
        if (_left > 0f) return false;
        Loading = false;
        var error = _refusal ?? (_ads.Fills(Network, Kind) ? null : AdNetworks.NoFill);
        if (error == null)
        {
            Ready = true;
            _loaded?.Invoke();
            return true;
        }
        _failed?.Invoke(error);
        // Loaded again from the callback: that load carries on in its own entry.
        if (Loading) return true;
        if (ReloadsItself && _refusal == null)
        {
            // Still tracked: it tries again in a while.
            _left = _ads.RetrySeconds;
            Loading = true;
            return false;
        }
        return true;
    }

    /// <summary>Takes the loaded ad to show it; false when there is none.</summary>
    public bool Take()
    {
        if (!Ready || Cancelled) return false;
        Ready = false;
        if (ReloadsItself) Load(_loaded, _failed, _refusal);
        return true;
    }

    public void Cancel()
    {
        Cancelled = true;
        Ready = false;
    }
}
