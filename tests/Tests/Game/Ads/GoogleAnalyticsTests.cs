/*
 * Drives the analytics object against a loopback HTTP server and compares the request targets that
 * arrive with expected query strings. Settings and preferences go in before the object starts,
 * since the tracking id and endpoint come from them. A test then logs hits, waits in Flush for the
 * sender to finish, and only then reads the server's record. The live object is reached through a
 * static instance and log lines through a static capture, so both are reset around each test.
 * Failures and delays are provoked by a closed port and by withheld answers.
 */
using System.Net;
using System.Net.Sockets;
using ClinicRounds.Engine;
using ClinicRounds.Game;
using ClinicRounds.Tests.Net;
using Xunit;

namespace ClinicRounds.Tests.Game;

[Collection(ProcessCollection.Name)]
public sealed class GoogleAnalyticsTests : IDisposable
{
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(15);
    /// <summary>
    /// The device id holds a space, a slash and a Greek alpha, so the cid field shows UTF-8 percent
    /// escaping: "dev 1/α" must arrive as dev%201%2F%CE%B1.
    /// </summary>
    readonly NullPlatform _platform = new() { ScreenWidth = 1920, ScreenHeight = 1080, DeviceId = "dev 1/\u03b1" };
    readonly LoopbackHttpServer _server = new();
    readonly World _world;

    public GoogleAnalyticsTests()
    {
        // The capture is static and outlives a test; lines left in it would break the assertions
        // on exact or single log lines.
        Log.ClearCapture();
        _world = new World(_platform);
    }

    public void Dispose()
    {
        // Stopping the analytics runs one more frame, so it has to come before the world is
        // disposed; the server goes last, once nothing sends to it.
        AnalyticsFixture.Stop(_world);
        _world.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// The part of the query that stays the same across the cases below: sr comes from the
    /// platform's screen size, tid from the propertyID setting and cid from the device id. Field
    /// order matters, because the whole target is compared.
    /// </summary>
    const string Fields = "&sr=1920x1080&an=1&a=448166238&tid=UA-123-4&aid=1&cid=dev%201%2F%CE%B1&_u=.sB&av=Android&_v=ma1b3&";

    /// <summary>
    /// A null action selects LogScreen, giving an appview hit with cd; otherwise LogEvent gives an
    /// event hit with ec and ea. The titles hold characters that would break a query: &amp; must
    /// become %26, = %3D, % %25 and + %2B.
    /// </summary>
    [Theory]
    [InlineData("MainMenu", null, "appview", "cd=MainMenu")]
    [InlineData("Level 1 Activity Start & more", null, "appview", "cd=Level%201%20Activity%20Start%20%26%20more")]
    [InlineData("Caf\u00e9 50%+", null, "appview", "cd=Caf%C3%A9%2050%25%2B")]
    [InlineData("Ads & more", "Shown = closed?", "event", "ec=Ads%20%26%20more&ea=Shown%20%3D%20closed%3F")]
    public void Hits_reach_the_service_with_the_exact_query(string title, string? action, string hitType, string tail)
    {
        _world.Settings.Set("analytics.propertyID", "UA-123-4");
        var analytics = AnalyticsFixture.Start(_world, _server.Endpoint);

        if (action == null) analytics.LogScreen(title);
        else analytics.LogEvent(title, action);

        Assert.True(analytics.Flush(Wait));
        // Comparing the whole list also proves that one log call made exactly one request.
        Assert.Equal(["/collect?v=1&ul=en-us&t=" + hitType + Fields + tail + "&qt=2500&z=185"], _server.Targets);
    }

    /// <summary>
    /// Flavour 0 takes the propertyID setting, here empty; 1 takes amazonPropertyID even though a
    /// propertyID is set; 2 sends both fields empty and logs no flavour line. The closing &amp; in
    /// the expected text pins the end of the value, so "tid=&amp;" matches only an empty id.
    /// </summary>
    [Theory]
    [InlineData(0, "", "tid=&", "av=Android&", "AndroidAnalytics")]
    [InlineData(1, "UA-1-1", "tid=UA-9-9&", "av=Amazon&", "AmazonAnalytics")]
    [InlineData(2, "UA-1-1", "tid=&", "av=&", null)]
    public void The_store_flavour_picks_the_tracking_id_and_version(int amazonAds, string playId, string tid, string av, string? line)
    {
        _world.Prefs.SetInt("AmazonAds", amazonAds);
        _world.Settings.Set("analytics.propertyID", playId);
        _world.Settings.Set("analytics.amazonPropertyID", "UA-9-9");
        var analytics = AnalyticsFixture.Start(_world, _server.Endpoint);

        analytics.LogScreen("x");

        Assert.True(analytics.Flush(Wait));
        var target = Assert.Single(_server.Targets);
        Assert.Contains("&" + tid, target);
        Assert.Contains("&" + av, target);
        var flavourLines = Log.Messages().Where(m => m is "AndroidAnalytics" or "AmazonAnalytics").ToArray();
        // Comparing arrays rather than searching also fails on a flavour line that is logged
        // twice.
        Assert.Equal(line == null ? [] : [line], flavourLines);
    }

    [Fact]
    public void Activity_hits_through_the_game_manager_reach_the_service_and_stop_when_the_client_is_gone()
    {
        var analytics = AnalyticsFixture.Start(_world, _server.Endpoint);
        var gm = new SceneObject("GameManager", _world).AddComponent<GameManager>();

        gm.GoogleAnalytic("Wound Activity Start");
        Assert.True(analytics.Flush(Wait));
        Assert.EndsWith("&cd=Wound%20Activity%20Start&qt=2500&z=185", Assert.Single(_server.Targets));

        // With the object destroyed, the same game manager call must still return normally: it
        // logs the title and then the error line, and the server's count stays at one. The log is
        // cleared first because the next assertion compares all of it.
        AnalyticsFixture.Stop(_world);
        Log.ClearCapture();
        gm.GoogleAnalytic("Wound Activity Completed");
        Assert.Equal(["Wound Activity Completed", "Analytic Error"], Log.Messages());
        Assert.Single(_server.Targets);
    }

    [Fact]
    public void A_tracking_id_that_would_add_fields_goes_out_escaped_with_a_warning()
    {
        // Left raw, the & and = in this id would start a separate uid field; escaped as %26 and
        // %3D they remain part of tid.
        _world.Settings.Set("analytics.propertyID", "UA-1&uid=me");
        var analytics = AnalyticsFixture.Start(_world, _server.Endpoint);

        analytics.LogScreen("x");

        Assert.True(analytics.Flush(Wait));
        Assert.Contains("&tid=UA-1%26uid%3Dme&aid=1&", Assert.Single(_server.Targets));
        Assert.Contains(Log.Snapshot(), e => e.Level == LogLevel.Warning && e.Message.Contains("tracking id"));
    }

    [Fact]
    public void With_no_endpoint_nothing_is_sent_and_one_line_says_so_even_when_a_later_scene_brings_a_second_copy()
    {
        // Each scene builds its own analytics object, so loading the second one puts a duplicate
        // beside the survivor of the first.
        var scenes = new ShellScenes()
            .Add("First", s => ShellScenes.Root(s, "Analytics").AddComponent(new GoogleAnalytics()))
            .Add("Second", s => ShellScenes.Root(s, "Analytics").AddComponent(new GoogleAnalytics()));
        _world.Scenes = scenes;
        _world.Settings.Set("analytics.endpoint", "");
        _world.OpenSceneNow("First");
        _world.Step(0.016f);
        var first = GoogleAnalytics.instance!;
        first.LogScreen("MainMenu");

        _world.SceneManager.LoadScene("Second");
        Assert.True(ShellScenes.StepUntilScene(_world, "Second"));
        _world.Step(0.016f);
        GoogleAnalytics.instance!.LogScreen("Level Selection");

        // The first copy stays the instance and the newcomer is gone, not merely inactive, because
        // the search includes inactive objects.
        Assert.Same(first, GoogleAnalytics.instance);
        Assert.Single(_world.FindAll<GoogleAnalytics>(includeInactive: true));
        Assert.Equal("1920x1080", first.screenRes);
        Assert.Equal("Android", first.appVersion);
        // Flush succeeds with nothing to send, so a caller need not know whether an endpoint is
        // set.
        Assert.True(first.Flush(Wait));
        Assert.Equal(0, _server.Received);
        Assert.Single(Log.Snapshot(), e => e.Message.StartsWith("analytics off", StringComparison.Ordinal));
    }

    [Fact]
    public void A_service_that_does_not_answer_holds_no_frame_and_hits_still_go_out_in_order()
    {
        // The server takes the request but withholds its answer, which leaves the sender waiting
        // while the world keeps stepping.
        _server.HoldAnswers = true;
        var analytics = AnalyticsFixture.Start(_world, _server.Endpoint);
        long before = _world.Clock.FrameCount;

        for (int i = 0; i < 3; i++)
        {
            analytics.LogScreen("screen " + i);
            _world.Step(0.016f);
        }
        Assert.True(_server.WaitForRequests(1));
        for (int i = 0; i < 10; i++) _world.Step(0.016f);

        // Three frames in the logging loop and ten after it make 13; the frame run by Start came
        // before the count was read.
        Assert.Equal(before + 13, _world.Clock.FrameCount);
        Assert.Equal(0, _server.Answered);
        _server.ReleaseAnswers(3);
        Assert.True(analytics.Flush(Wait));
        // Cuts out the text between "&cd=" and the next &, leaving the screen names in order of
        // arrival.
        Assert.Equal(["screen%200", "screen%201", "screen%202"], _server.Targets.Select(t => t.Split("&cd=")[1].Split('&')[0]));
    }

    [Fact]
    public void A_dead_endpoint_is_logged_as_the_menu_logs_a_failed_hit()
    {
        // Port 0 lets the system pick a free port; stopping the listener leaves an address where
        // nothing accepts connections.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        var analytics = AnalyticsFixture.Start(_world, $"http://127.0.0.1:{port}");

        analytics.LogScreen("MainMenu");
        Assert.True(analytics.Flush(Wait));
        // The failure has already happened when Flush returns, but its error line waits for the
        // next world step, so the order of these assertions matters.
        Assert.DoesNotContain("Analytic Error", Log.Messages());
        _world.Step(0.016f);

        Assert.Single(Log.Messages(), m => m == "Analytic Error");
        Assert.Contains(Log.Snapshot(), e => e.Level == LogLevel.Warning && e.Message.StartsWith("analytics hit failed", StringComparison.Ordinal));
    }
}
