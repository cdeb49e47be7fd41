using System.Collections.Concurrent;
using System.Net.Http;
using System.Threading.Channels;

namespace ClinicRounds.Engine;

/// <summary>
/// Sends analytics hits as HTTP GETs to endpoint + "/collect?" + query, one at a time and in order,
/// on a background worker so the frame never waits on the network. Failures come back to the main
/// thread through <see cref="DrainFailures"/>.
/// </summary>
public sealed class AnalyticsSender : IDisposable
{
    public const int DefaultCapacity = 64;

    /// <summary>The longest a slow but working service takes to answer a hit.</summary>
    public static readonly TimeSpan DefaultSlowestAnswer = TimeSpan.FromSeconds(5);

    // Failures nobody drains must not grow without end.
    const int FailureCapacity = 64;

    readonly string? _collectBase;
    readonly int _capacity;
    readonly TimeSpan _deadline;
    readonly Channel<string>? _queue;
    readonly HttpClient? _http;
    readonly Task? _worker;
    readonly CancellationTokenSource _stop = new();
    readonly ConcurrentQueue<string> _failures = new();
    readonly object _idle = new();
    int _failureCount;
    int _failuresDropped;
    int _pending;
    // 1 while a full queue drops hits; the episode ends once the queue is back to half full.
    int _dropping;
    int _droppedInEpisode;
    volatile bool _disposed;

    public AnalyticsSender(string endpointBase) : this(endpointBase, DefaultCapacity, DefaultSlowestAnswer) { }

    internal AnalyticsSender(string endpointBase, int capacity, TimeSpan slowestAnswer)
    {
        _capacity = Math.Max(1, capacity);
        _deadline = DeadlineFor(slowestAnswer);
        _collectBase = CollectBase(endpointBase);
        if (_collectBase == null) return;

        _queue = Channel.CreateBounded<string>(new BoundedChannelOptions(_capacity)
        {
            // Wait mode makes TryWrite report a full queue instead of dropping silently.
            FullMode = BoundedChannelFullMode.Wait,
            SingleReader = true,
        });
        _http = new HttpClient(new SocketsHttpHandler { ConnectTimeout = _deadline })
        {
            // Each hit gets its own deadline covering the body too.
            Timeout = Timeout.InfiniteTimeSpan,
        };
        _worker = Task.Run(RunAsync);
    }

    /// <summary>
    /// How long one hit may take before it counts as failed. Our clock starts before the connection is made
    /// and the service's after the request arrived, so a deadline equal to the slowest answer fails hits
    /// that were recorded; the margin is the slowest answer again.
    /// </summary>
    public TimeSpan Deadline => _deadline;

    internal static TimeSpan DeadlineFor(TimeSpan slowestAnswer)
        => slowestAnswer == Timeout.InfiniteTimeSpan ? slowestAnswer : slowestAnswer + slowestAnswer;

    /// <summary>False when the endpoint was empty or invalid: hits are refused.</summary>
    public bool Enabled => _queue != null;

    /// <summary>Hits queued or in flight.</summary>
    public int Pending => Math.Max(0, Volatile.Read(ref _pending));

    /// <summary>
    /// Queue one hit; <paramref name="query"/> is the text after "?", already escaped.
    /// Returns at once; false when analytics is off, the sender is disposed, the queue is full or the query is unusable.
    /// </summary>
    public bool Enqueue(string query)
    {
        if (_queue == null || _disposed) return false;
        if (query == null || !IsUsableQuery(query))
        {
            Log.Warning("analytics hit refused: the query holds a space, a control character or '#'");
            return false;
        }
        // Only the main thread enqueues, so the episode fields need no lock; the worker only reads the queue.
        if (_dropping == 1 && _queue.Reader.Count <= _capacity / 2)
        {
            _dropping = 0;
            Log.Info($"analytics queue has room again; {_droppedInEpisode} hits were dropped");
            _droppedInEpisode = 0;
        }
        Interlocked.Increment(ref _pending);
        if (_queue.Writer.TryWrite(query)) return true;
        Done();
        if (_disposed) return false;
        _droppedInEpisode++;
        if (_dropping == 0)
        {
            _dropping = 1;
            Log.Warning($"analytics queue is full ({_capacity} hits); dropping new hits until it drains");
        }
        return false;
    }

    /// <summary>
    /// Main thread, every frame: logs each failure since the last call and hands its line to <paramref name="handler"/>.
    /// Allocates nothing when there is nothing to report.
    /// </summary>
    public void DrainFailures(Action<string> handler)
    {
        if (_failures.IsEmpty && Volatile.Read(ref _failuresDropped) == 0) return;
        while (_failures.TryDequeue(out var line))
        {
            Interlocked.Decrement(ref _failureCount);
            Log.Warning(line);
            handler(line);
        }
        int dropped = Interlocked.Exchange(ref _failuresDropped, 0);
        if (dropped > 0)
        {
            var line = $"analytics hit failed: {dropped} more failures not listed";
            Log.Warning(line);
            handler(line);
        }
    }

    /// <summary>
    /// Wait until every queued hit has been sent or has failed; false if <paramref name="timeout"/> ran out first.
    /// <see cref="Timeout.InfiniteTimeSpan"/> waits as long as it takes.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        bool forever = timeout == Timeout.InfiniteTimeSpan;
        long deadline = forever ? long.MaxValue : Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_idle)
        {
            while (Volatile.Read(ref _pending) > 0)
            {
                long left = forever ? int.MaxValue : deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(_idle, (int)Math.Min(left, int.MaxValue));
            }
        }
        return true;
    }

    /// <summary>Stops the worker; hits still queued are not sent.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _queue?.Writer.TryComplete();
        _stop.Cancel();
        try { _worker?.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        _http?.Dispose();
        while (_queue != null && _queue.Reader.TryRead(out _)) { }
        Volatile.Write(ref _pending, 0);
        lock (_idle) Monitor.PulseAll(_idle);
    }

    async Task RunAsync()
    {
        var reader = _queue!.Reader;
        try
        {
            while (await reader.WaitToReadAsync(_stop.Token).ConfigureAwait(false))
            {
                while (reader.TryRead(out var query))
                {
                    try { await SendAsync(query).ConfigureAwait(false); }
                    finally { Done(); }
                }
            }
        }
        catch (OperationCanceledException) when (_stop.IsCancellationRequested) { }
    }

    async Task SendAsync(string query)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        deadline.CancelAfter(_deadline);
        try
        {
            using var response = await _http!.GetAsync(_collectBase + query, HttpCompletionOption.ResponseHeadersRead, deadline.Token)
                .ConfigureAwait(false);
            // The service answers with a tiny body; read it so the connection can be reused.
            await response.Content.CopyToAsync(Stream.Null, deadline.Token).ConfigureAwait(false);
            // A refused hit was not recorded, so it is not a success.
            if (!response.IsSuccessStatusCode) Fail($"HTTP {(int)response.StatusCode}");
        }
        catch (OperationCanceledException) when (_stop.IsCancellationRequested) { }
        catch (OperationCanceledException) { Fail($"no answer within {_deadline.TotalSeconds:0.###} s"); }
        catch (HttpRequestException e) { Fail(e.Message); }
        catch (Exception e) { Fail($"{e.GetType().Name}: {e.Message}"); }
    }

    void Fail(string reason)
    {
        if (_disposed) return;
        if (Interlocked.Increment(ref _failureCount) > FailureCapacity)
        {
            Interlocked.Decrement(ref _failureCount);
            Interlocked.Increment(ref _failuresDropped);
            return;
        }
        _failures.Enqueue("analytics hit failed: " + reason);
    }

    void Done()
    {
        if (Interlocked.Decrement(ref _pending) <= 0)
            lock (_idle) Monitor.PulseAll(_idle);
    }

    // A stray space or '#' would change which URL is requested.
    static bool IsUsableQuery(string query)
    {
        foreach (char c in query)
            if (c <= ' ' || c == '\x7f' || c == '#') return false;
        return true;
    }

    /// <summary>"http(s)://host[:port][/prefix]" + "/collect?", or null (with one log line) when analytics stays off.</summary>
    static string? CollectBase(string? endpoint)
    {
        endpoint = endpoint?.Trim();
        if (string.IsNullOrEmpty(endpoint))
        {
            Log.Info("analytics off: no endpoint set");
            return null;
        }
        string? problem = null;
        if (!Uri.TryCreate(endpoint, UriKind.Absolute, out var uri)) problem = "it is not an absolute URL";
        else if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) problem = $"scheme '{uri.Scheme}' is not http or https";
        else if (string.IsNullOrEmpty(uri.Host)) problem = "it has no host";
        else if (uri.Query.Length > 0 || uri.Fragment.Length > 0) problem = "it carries a query or fragment";
        if (problem != null || uri == null)
        {
            Log.Warning($"analytics off: the analytics endpoint is unusable ({problem})");
            return null;
        }
        return uri.GetLeftPart(UriPartial.Path).TrimEnd('/') + "/collect?";
    }
}
