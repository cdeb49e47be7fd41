/*
 * Runs `AnalyticsSender` against an HTTP server on the loopback address that can hold, delay or
 * refuse its answers. `Enqueue` only queues a hit, a worker sends the hits one after another,
 * `Flush` waits until none are left, and `DrainFailures` reports what went wrong on the caller's
 * thread. Tests therefore flush before they look at the server's targets or at the failures.
 * Warnings are read from the log capture, which is static and shared by the tests, so it is
 * cleared before each one.
 */
using System.Net;
using System.Net.Sockets;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Net;

[Collection(ProcessCollection.Name)]
public sealed class AnalyticsSenderTests : IDisposable
{
    /// <summary>
    /// An upper limit, not a delay: `Flush` returns as soon as the hits are dealt with. It has to
    /// stay above the longest wait here, two answers of a second each.
    /// </summary>
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(15);
    readonly LoopbackHttpServer _server = new();

    public AnalyticsSenderTests()
    {
        // xUnit runs this before each test; warnings left by an earlier one would otherwise be
        // counted by `Warnings`.
        Log.ClearCapture();
    }

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Reporting empties the sender's list, so a second call returns nothing unless another hit has
    /// failed since.
    /// </summary>
    static List<string> Drain(AnalyticsSender sender)
    {
        var lines = new List<string>();
        sender.DrainFailures(lines.Add);
        return lines;
    }

    static string[] Warnings() => Log.Snapshot().Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToArray();

    /// <summary>
    /// The queries are already escaped. `%C3%AA`, `%2F` and `+` must reach the server as written,
    /// since encoding again would turn `%` into `%25` and decoding would change the parameters.
    /// </summary>
    [Fact]
    public void Hits_arrive_in_order_with_the_query_text_unchanged()
    {
        var queries = new List<string>
        {
            "v=1&ul=en-us&t=appview&sr=1920x1080&an=1&a=448166238&tid=&aid=1&cid=0f8e&_u=.sB&av=Android&_v=ma1b3&cd="
                + MeasurementQuery.Escape("Level 1 Activity Start & more") + "&qt=2500&z=185",
            "cd=T%C3%AAte%2Fx%3Fy%3D1&ok=a+b",
        };
        for (int i = 0; i < 20; i++) queries.Add("n=" + i);
        // A trailing slash on the endpoint must not double up.
        using var sender = new AnalyticsSender(_server.Endpoint + "/");

        foreach (var q in queries) Assert.True(sender.Enqueue(q));

        Assert.True(sender.Flush(Wait));
        Assert.Equal(queries.Select(q => "/collect?" + q), _server.Targets);
        Assert.Equal(0, sender.Pending);
        Assert.Empty(Drain(sender));
        Assert.Empty(Warnings());
    }

    [Fact]
    public void An_endpoint_path_prefix_is_kept()
    {
        using var sender = new AnalyticsSender(_server.Endpoint + "/ga");
        Assert.True(sender.Enqueue("v=1"));
        Assert.True(sender.Flush(Wait));
        Assert.Equal(["/ga/collect?v=1"], _server.Targets);
    }

    [Fact]
    public void A_dead_endpoint_reports_the_failure_on_the_draining_thread()
    {
        // Port 0 lets the system choose a free port. Once the listener stops, nothing accepts
        // there and the connection fails without any outside host.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int closedPort = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        using var sender = new AnalyticsSender($"http://127.0.0.1:{closedPort}");

        Assert.True(sender.Enqueue("v=1&cid=abc"));
        // True although the hit failed: `Flush` tells that nothing is pending, not that anything
        // was delivered.
        Assert.True(sender.Flush(Wait));

        var lines = Drain(sender);
        var line = Assert.Single(lines);
        Assert.StartsWith("analytics hit failed: ", line);
        // The reported line must leave out the query, which carries the client id.
        Assert.DoesNotContain("cid=abc", line);
        Assert.Equal([line], Warnings());
        Assert.Empty(Drain(sender));
    }

    [Fact]
    public void A_refusing_server_is_a_failure_not_a_success()
    {
        _server.StatusCode = 500;
        using var sender = new AnalyticsSender(_server.Endpoint);

        sender.Enqueue("v=1");
        Assert.True(sender.Flush(Wait));

        Assert.Equal(["analytics hit failed: HTTP 500"], Drain(sender));
    }

    [Fact]
    public void A_slow_server_does_not_hold_up_enqueue_and_order_is_kept()
    {
        _server.HoldAnswers = true;
        // The third argument is the slowest answer to expect. Thirty seconds keeps held hits from
        // timing out during the test.
        using var sender = new AnalyticsSender(_server.Endpoint, 64, TimeSpan.FromSeconds(30));

        for (int i = 0; i < 3; i++) Assert.True(sender.Enqueue("n=" + i));

        // Every Enqueue returned while the server had answered nothing.
        Assert.Equal(0, _server.Answered);
        // A hit already with the worker still counts as pending, so the number is 3 whether or not
        // the first has been sent.
        Assert.Equal(3, sender.Pending);
        Assert.False(sender.Flush(TimeSpan.FromMilliseconds(50)));

        _server.ReleaseAnswers(3);
        Assert.True(sender.Flush(Wait));
        Assert.Equal(["/collect?n=0", "/collect?n=1", "/collect?n=2"], _server.Targets);
        Assert.Empty(Drain(sender));
    }

    /// <summary>
    /// A slowest answer of 300 ms gives a deadline of 0.6 s, the figure in the messages. Both hits
    /// reach the server and each fails on its own, so the two take about 1.2 s and the first does
    /// not block the second.
    /// </summary>
    [Fact]
    public void A_server_that_never_answers_times_out_as_a_failure_and_the_next_hit_still_goes()
    {
        _server.HoldAnswers = true;
        using var sender = new AnalyticsSender(_server.Endpoint, 64, TimeSpan.FromMilliseconds(300));

        sender.Enqueue("n=0");
        sender.Enqueue("n=1");
        Assert.True(sender.Flush(Wait));

        Assert.Equal(["analytics hit failed: no answer within 0.6 s", "analytics hit failed: no answer within 0.6 s"], Drain(sender));
        Assert.Equal(["/collect?n=0", "/collect?n=1"], _server.Targets);
    }

    [Fact]
    public void A_service_answering_at_its_slowest_still_counts_as_a_success()
    {
        // A whole second, so a busy machine waking the server late still lands well inside the margin.
        var slowest = TimeSpan.FromSeconds(1);
        _server.AnswerDelay = slowest;
        using var sender = new AnalyticsSender(_server.Endpoint, 64, slowest);

        sender.Enqueue("n=0");
        sender.Enqueue("n=1");
        Assert.True(sender.Flush(Wait));

        Assert.Empty(Drain(sender));
        Assert.Equal(2, _server.Answered);
        // The deadline must be longer than the slowest answer, or a reply arriving just on time
        // would count as a failure.
        Assert.True(sender.Deadline > slowest);
        Assert.Equal(AnalyticsSender.DeadlineFor(AnalyticsSender.DefaultSlowestAnswer), new AnalyticsSender(_server.Endpoint).Deadline);
    }

    [Fact]
    public void A_queue_that_stays_nearly_full_warns_once_until_it_has_drained_to_half()
    {
        _server.HoldAnswers = true;
        using var sender = new AnalyticsSender(_server.Endpoint, 4, TimeSpan.FromSeconds(30));
        Assert.True(sender.Enqueue("n=0"));
        // Waits until the worker has taken n=0 out of the queue; only then do exactly four more
        // hits fit and n=5 get dropped.
        Assert.True(_server.WaitForRequests(1));
        for (int i = 1; i <= 4; i++) Assert.True(sender.Enqueue("n=" + i));
        Assert.False(sender.Enqueue("n=5"));

        // One hit leaves, so there is a single free place: a busy game refills it at once and drops again.
        _server.ReleaseAnswers(1);
        // The second request is n=1, which leaves 2, 3 and 4 queued. n=6 takes the fourth place
        // and n=7 is dropped, but three of four is still above half, so no second warning is due.
        Assert.True(_server.WaitForRequests(2));
        Assert.True(sender.Enqueue("n=6"));
        Assert.False(sender.Enqueue("n=7"));
        Assert.Single(Warnings());

        // Five hits are outstanding (1, 2, 3, 4 and 6), so six answers cover them all.
        _server.ReleaseAnswers(6);
        Assert.True(sender.Flush(Wait));
        Assert.True(sender.Enqueue("n=8"));
        // The two dropped hits are 5 and 7. This message is not logged as a warning, so the count
        // of warnings stays at one.
        Assert.Contains("analytics queue has room again; 2 hits were dropped", Log.Messages());
        _server.ReleaseAnswers(1);
        Assert.True(sender.Flush(Wait));
        Assert.Single(Warnings());
    }

    [Fact]
    public void A_full_queue_drops_the_newest_hits_and_warns_once_per_burst()
    {
        _server.HoldAnswers = true;
        using var sender = new AnalyticsSender(_server.Endpoint, 2, TimeSpan.FromSeconds(30));

        for (int burst = 0; burst < 2; burst++)
        {
            Log.ClearCapture();
            // Each burst uses five numbers: the first goes in flight, two fill the queue and two
            // are dropped.
            int first = burst * 5;
            Assert.True(sender.Enqueue("n=" + first));
            // The worker now holds that hit in flight, so the queue itself is empty.
            Assert.True(_server.WaitForRequests(burst * 3 + 1));
            Assert.True(sender.Enqueue("n=" + (first + 1)));
            Assert.True(sender.Enqueue("n=" + (first + 2)));
            Assert.False(sender.Enqueue("n=" + (first + 3)));
            Assert.False(sender.Enqueue("n=" + (first + 4)));

            Assert.Equal(["analytics queue is full (2 hits); dropping new hits until it drains"], Warnings());
            _server.ReleaseAnswers(3);
            Assert.True(sender.Flush(Wait));
        }

        Assert.Equal(["/collect?n=0", "/collect?n=1", "/collect?n=2", "/collect?n=5", "/collect?n=6", "/collect?n=7"], _server.Targets);
    }

    /// <summary>
    /// An empty endpoint turns the sender off silently, while a bad one also warns. An endpoint
    /// with its own query is refused because the sender appends `/collect?` itself.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("ftp://127.0.0.1", true)]
    [InlineData("file:///tmp/x", true)]
    [InlineData("127.0.0.1:8080", true)]
    [InlineData("not a url", true)]
    [InlineData("http://127.0.0.1/?tid=x", true)]
    public void An_unusable_endpoint_turns_analytics_off(string endpoint, bool warns)
    {
        using var sender = new AnalyticsSender(endpoint);

        Assert.False(sender.Enabled);
        Assert.False(sender.Enqueue("v=1"));
        Assert.Equal(0, sender.Pending);
        Assert.True(sender.Flush(TimeSpan.Zero));
        var warnings = Warnings();
        if (warns) Assert.StartsWith("analytics off: the analytics endpoint is unusable", Assert.Single(warnings));
        else Assert.Empty(warnings);
    }

    /// <summary>
    /// A space would end the target in the request line, `#` would start a fragment, and a line
    /// break would begin a new header. Refusing such a text must not stop the hit after it.
    /// </summary>
    [Theory]
    [InlineData("cd=two words")]
    [InlineData("cd=x#frag")]
    [InlineData("cd=x\r\nHost: evil")]
    public void A_query_that_would_change_the_request_is_refused(string query)
    {
        using var sender = new AnalyticsSender(_server.Endpoint);

        Assert.False(sender.Enqueue(query));
        Assert.True(sender.Enqueue("v=1"));
        Assert.True(sender.Flush(Wait));

        Assert.Equal(["/collect?v=1"], _server.Targets);
        Assert.Single(Warnings());
    }

    [Fact]
    public void After_dispose_enqueue_is_refused_without_throwing()
    {
        // Disposed by hand, twice, to show that a repeated call does no harm. Afterwards `Flush`
        // must succeed even with no time to wait.
        var sender = new AnalyticsSender(_server.Endpoint);
        sender.Dispose();
        sender.Dispose();

        Assert.False(sender.Enqueue("v=1"));
        Assert.True(sender.Flush(TimeSpan.Zero));
        Assert.Empty(Drain(sender));
    }

    [Fact]
    public void Draining_with_nothing_to_report_allocates_nothing()
    {
        using var sender = new AnalyticsSender(_server.Endpoint);
        Action<string> handler = static _ => throw new InvalidOperationException("nothing was reported");
        // The first call is left out of the measurement so that one-time costs do not count. The
        // handler throws, so the test also fails if anything is reported.
        sender.DrainFailures(handler);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) sender.DrainFailures(handler);

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
