/*
 * Plays the test ads through a headless host and looks at them as a player would, by what is on
 * screen, what input does and whether the game moves. xUnit builds a new instance for each test
 * case, so the constructor gives it a fresh world with a small script in the game's role. The
 * helpers feed keys and pointer into the world's input and then run frames, because nothing reacts
 * until a frame has passed. Ads report their end through a callback that adds to one list, so its
 * order is the order in which they ended.
 */
using System.Numerics;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Ads;

/// <summary>The test ads as the player meets them: over the game, holding it, closed by the pointer or Esc.</summary>
public sealed class AdScreenTests : IDisposable
{
    readonly NullPlatform _platform = new();
    readonly World _world;
    readonly HeadlessHost _host;
    readonly AdScreen _ads;
    readonly List<AdResult> _results = new();
    readonly Counter _game;

    /// <summary>
    /// Plays the part of the game under the ad: a held game shows as GameSeconds standing still,
    /// and an Esc swallowed by the ad as Escapes not rising.
    /// </summary>
    sealed class Counter : GameScript
    {
        public int Escapes;
        public float GameSeconds;
        protected internal override void OnUpdate()
        {
            if (Input.GetKeyDown(Key.Escape)) Escapes++;
            GameSeconds += GameTime.deltaTime;
        }
    }

    /// <summary>
    /// The waits in the tests are chosen around these two times: 1.1 s is just past the close
    /// delay, 1.2 s falls between delay and video end, and 2.1 s is just past the video. Change
    /// them together.
    /// </summary>
    public AdScreenTests()
    {
        _world = new World(_platform);
        _game = new SceneObject("Game", _world).AddComponent<Counter>();
        _host = new HeadlessHost(_world);
        _ads = AdScreen.Of(_world);
        _ads.CloseDelay = 1f;
        _ads.VideoLength = 2f;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Counts 60 frames to the second and rounds up, so 0.5 s runs 30 frames.
    /// </summary>
    void Seconds(float s) => _host.RunFrames((int)MathF.Ceiling(s * 60));

    /// <summary>
    /// The key is down for one frame and up for the next, so a press is seen as new and a second
    /// tap of the same key starts from released.
    /// </summary>
    void Tap(Key key)
    {
        _world.Input.SetKey(key, true);
        _host.RunFrames(1);
        _world.Input.SetKey(key, false);
        _host.RunFrames(1);
    }

    /// <summary>
    /// The point is in window pixels. The pointer is placed before the button goes down, and press
    /// and release get frames of their own so that both are noticed.
    /// </summary>
    void ClickAt(Vector2 p)
    {
        _world.Input.SetPointer(p.X, p.Y);
        _world.Input.SetMouseButton(0, true);
        _host.RunFrames(2);
        _world.Input.SetMouseButton(0, false);
        _host.RunFrames(2);
    }

    /// <summary>
    /// Null means absent or inactive alike, so a null check covers an object that was not built as
    /// well as a hidden one.
    /// </summary>
    SceneObject? Shown(string name) => _world.FindByName(name) is { ActiveInHierarchy: true } o ? o : null;

    [Fact]
    public void An_interstitial_labels_itself_holds_the_game_and_closes_by_Esc_only_after_its_countdown()
    {
        _host.RunFrames(2);
        Assert.True(_ads.ShowFullScreen("AdMob", AdKind.Interstitial, _results.Add));
        // A second ad is refused while the first is up, and its callback stays silent: the single
        // result checked further down belongs to the first.
        Assert.False(_ads.ShowFullScreen("AppLovin", AdKind.Interstitial, _results.Add));
        _host.RunFrames(1);

        Assert.Equal("Test Ad", Shown("Badge")!.Transform.GetChild(0).SceneObject.GetComponent<Label>()!.Text);
        Assert.Equal("AdMob · Interstitial", Shown("Caption")!.GetComponent<Label>()!.Text);
        Assert.True(_world.AudioListener.Silenced);
        float before = _game.GameSeconds;
        // Still inside the 1 s countdown, so Esc must neither close the ad nor reach the game.
        Tap(Key.Escape);
        Assert.Null(Shown("Close"));
        Assert.True(_ads.IsShowing);
        Seconds(1.1f);
        Assert.Equal(before, _game.GameSeconds);
        Assert.Equal(0, _game.Escapes);

        Assert.NotNull(Shown("Close"));
        // This Esc closes the ad, yet the game must not see it as well, so Escapes is checked
        // again afterwards.
        Tap(Key.Escape);
        Assert.False(_ads.IsShowing);
        Assert.Equal(new[] { AdResult.Finished }, _results);
        Assert.Equal(0, _game.Escapes);
        Assert.False(_world.AudioListener.Silenced);
        Seconds(0.5f);
        Assert.True(_game.GameSeconds > before);
    }

    [Fact]
    public void A_rewarded_video_is_skipped_when_closed_early_and_finished_when_watched_to_the_end()
    {
        _host.RunFrames(2);
        _ads.ShowFullScreen("Vidly", AdKind.RewardedVideo, _results.Add);
        // Past the 1 s close delay but short of the 2 s video, so the close button is there while
        // the reward is still being counted down.
        Seconds(1.2f);
        Assert.StartsWith("Reward in", Shown("Timer")!.GetComponent<Label>()!.Text);
        ClickAt(UIQuery.ScreenCenterOf(Shown("Close")!));
        Assert.Equal(new[] { AdResult.Skipped }, _results);

        _ads.ShowFullScreen("Vidly", AdKind.RewardedVideo, _results.Add);
        // Nobody closes this one: the video runs out after 2 s and the ad leaves by itself as
        // finished.
        Seconds(2.1f);
        Assert.False(_ads.IsShowing);
        Assert.Equal(new[] { AdResult.Skipped, AdResult.Finished }, _results);
    }

    [Fact]
    public void An_ad_whose_screen_is_torn_down_reports_failed_and_lets_the_game_go()
    {
        _ads.ShowFullScreen("AppLovin", AdKind.Interstitial, _results.Add);
        _host.RunFrames(1);
        // Destroying the ad's root takes away what would normally end it. The callback must still
        // come and the clock must be let go, or the game would stay frozen.
        _world.Destroy(_world.PersistentScene.Find("TestAd")!);
        _host.RunFrames(2);
        Assert.Equal(new[] { AdResult.Failed }, _results);
        Assert.False(_world.Clock.Held);
    }

    // A phone held upright: every text of the test ads, the label included, reads at 13 px or more.
    [Theory]
    [InlineData(AdKind.Interstitial)]
    [InlineData(AdKind.RewardedVideo)]
    public void In_a_tall_window_the_test_ads_text_is_at_least_13_px(AdKind kind)
    {
        _platform.ScreenWidth = 480;
        _platform.ScreenHeight = 854;
        _host.RunFrames(2);
        // Both banners and a full-screen ad are up together, so one pass over the draw list
        // measures the texts of them all. The 1.1 s wait brings in the close button too.
        _ads.ShowBanner("ironSource", BannerPosition.Top);
        _ads.ShowBanner("ironSource", BannerPosition.Bottom);
        Assert.True(_ads.ShowFullScreen("AdMob", kind, _results.Add));
        Seconds(1.1f);
        var small = new List<string>();
        int labels = 0;
        foreach (ref readonly var item in UISystem.Of(_world).DrawList)
        {
            if (item.Label is not { } label || label.Text == "") continue;
            labels++;
            // Font size times the item's scale gives window pixels: size 26 drawn at scale 0.5 is
            // 13 px and just passes.
            if (label.FontSize * item.Scale < 13f) small.Add($"{label.SceneObject.Path} \"{label.Text}\": {label.FontSize * item.Scale:0.0} px");
        }
        // Without this count, a frame that drew no text would pass the size check with an empty
        // list.
        Assert.True(labels >= 6, $"{labels} texts drawn");
        Assert.True(small.Count == 0, string.Join("\n", small));
    }

    [Fact]
    public void Banners_keep_the_other_canvases_between_them()
    {
        var hud = new SceneObject("HUD", _world);
        hud.AddComponent<Canvas>();
        var home = new SceneObject("Home", _world);
        home.Transform.SetParent(hud.Transform);
        var rect = home.AddComponent<UIRect>();
        // Anchors at zero pin this rect to the top left corner and those at one pin the next to
        // the bottom right, so each touches an edge that a banner will claim.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(80, 80);
        var next = new SceneObject("Next", _world);
        next.Transform.SetParent(hud.Transform);
        var low = next.AddComponent<UIRect>();
        low.AnchorMin = low.AnchorMax = low.Pivot = Vector2.One;
        low.SizeDelta = new Vector2(80, 80);
        _platform.ScreenWidth = 1920; _platform.ScreenHeight = 1080;
        _host.RunFrames(1);
        Assert.Equal(0f, rect.ScreenRect.Y);

        _ads.ShowBanner("Audience Network", BannerPosition.Top);
        _ads.ShowBanner("ironSource", BannerPosition.Bottom);
        _host.RunFrames(1);
        // 50 reference pixels at the UI's scale of 1.5.
        Assert.Equal(75f, _ads.TopInset);
        // The canvas is squeezed from both ends: the top rect moves from 0 to 75 and the bottom
        // one's lower edge from 1080 to 1005. The banner's own strip is not pushed and stays at 0.
        Assert.Equal(75f, rect.ScreenRect.Y);
        Assert.Equal(1080f - 75f, low.ScreenRect.Bottom);
        var strip = _world.FindByName("Top")!.GetComponent<UIRect>()!.ScreenRect;
        Assert.Equal(new RectF(0, 0, 1920, 75), strip);

        // Hiding goes by network, so the top edge is given back while the other network's banner
        // keeps its 75 pixels at the bottom.
        _ads.HideBanner("Audience Network");
        _host.RunFrames(1);
        Assert.Equal(0f, _ads.TopInset);
        Assert.Equal(0f, rect.ScreenRect.Y);
        Assert.Equal(1080f - 75f, low.ScreenRect.Bottom);
        Assert.Equal("ironSource", _ads.BannerAt(BannerPosition.Bottom));
    }

    [Fact]
    public void A_house_ad_holds_the_game_and_takes_Esc_until_it_lets_go()
    {
        int backs = 0;
        var owner = new object();
        _ads.Hold(owner, () => backs++);
        float before = _game.GameSeconds;
        Tap(Key.Escape);
        // One back call, no Esc for the game, and no game time over the two frames of the tap.
        Assert.Equal((1, 0, before), (backs, _game.Escapes, _game.GameSeconds));

        // Release takes the same object that was passed to Hold. After it Esc goes to the game,
        // and the back count stays at 1.
        _ads.Release(owner);
        Tap(Key.Escape);
        Assert.Equal((1, 1), (backs, _game.Escapes));
        Assert.True(_game.GameSeconds > before);
    }

    [Fact]
    public void The_immediate_gui_clicks_at_its_scaled_rects_and_neither_draws_nor_clicks_under_an_ad()
    {
        var gui = ImmediateGui.Of(_world);
        int clicks = 0;
        var button = new RectF(700, 300, 500, 70);
        _host.AfterFrame = _ => { };
        var panel = new SceneObject("Panel", _world).AddComponent<GuiProbe>();
        panel.Rect = button;
        panel.Clicked = () => clicks++;
        _host.RunFrames(1);
        // 1280×1600 fitted into 1280×720: scale 0.45, centred.
        var r = gui.ToWindow(button);
        // The scale is 720 / 1600 = 0.45, so the fitted width is 576 and the left margin (1280 -
        // 576) / 2 = 352. The button's x is 700 × 0.45 = 315 past that margin, its y 300 × 0.45 =
        // 135, its size 225 by 31.5.
        Assert.Equal(new RectF(352 + 315, 135, 225, 31.5f), r);
        Assert.Equal(1, gui.DrawList.Length);

        // The button is 31.5 px high, so 40 px below its centre is a miss.
        ClickAt(r.Center + new Vector2(0, 40));
        Assert.Equal(0, clicks);
        ClickAt(r.Center);
        Assert.Equal(1, clicks);

        // The same spot that just clicked is now under an ad: the count must stay at 1 and the GUI
        // must draw nothing.
        _ads.ShowFullScreen("AdMob", AdKind.Interstitial, _ => { });
        ClickAt(r.Center);
        Assert.Equal(1, clicks);
        Assert.Equal(0, gui.DrawList.Length);
    }

    /// <summary>
    /// Asks for the button anew in its update, since an immediate GUI takes its controls from the
    /// calls made in the frame; the call itself answers whether it was clicked.
    /// </summary>
    sealed class GuiProbe : GameScript
    {
        public RectF Rect;
        public Action? Clicked;
        protected internal override void OnUpdate()
        {
            if (ImmediateGui.Of(World!).Button(Rect, "Show_Admob")) Clicked?.Invoke();
        }
    }
}
