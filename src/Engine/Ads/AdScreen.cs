using System.Globalization;
using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// The world's ad screen: test ads drawn as the engine's own UI, in the scene that survives loads. A full-screen ad
/// covers everything, holds game time and sound, and takes the keys; its close control (a button, or Esc) appears
/// after <see cref="CloseDelay"/>. A rewarded video plays for <see cref="VideoLength"/> and then closes itself as
/// finished; closed earlier it is skipped. Banner strips sit at the top or bottom edge, over the game and under
/// full-screen ads; while one is at the top, canvases that keep clear of banners are laid out below it.
/// House ads that are scene content hold the game through <see cref="Hold"/> while they cover it.
/// </summary>
public sealed class AdScreen : IAdScreen, IWorldSystem
{
    /// <summary>A phone banner's height in reference pixels; it scales with the UI.</summary>
    public const float BannerHeight = 50f;
    public const string TestAdLabel = "Test Ad";
    const int FullScreenOrder = 30000, BannerOrder = 20000;

    /// <summary>Seconds before a full-screen ad can be closed.</summary>
    public float CloseDelay = 3f;
    /// <summary>Seconds a rewarded video plays before it pays out and closes.</summary>
    public float VideoLength = 8f;

    readonly World _world;
    // Only its scaling sums are used: the banner is as tall as the UI scales 50 reference pixels.
    readonly Canvas _scale = new() { PortraitLayout = true };

    bool _up;
    string _network = "";
    AdKind _kind;
    Action<AdResult>? _closed;
    float _elapsed;
    int _shownSecond = -1;
    readonly string?[] _banners = new string?[2];
    readonly List<(object Who, Action? Back)> _holds = new();
    int _topHolds;

    FullScreenParts? _full;
    BannerParts? _bannerParts;
    readonly Dictionary<int, string> _countdownTexts = new();

    AdScreen(World world)
    {
        _world = world;
        // The networks' seed setting makes the house ads' draws repeatable too (screenshots, bug reports).
        if (int.TryParse(world.Settings.Get("ads.seed"), System.Globalization.NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) Random.Seed(seed);
    }

    /// <summary>The ad screen of a world, made on first use.</summary>
    public static AdScreen Of(World world) => world.GetSystem<AdScreen>() ?? world.AddSystem(new AdScreen(world));

    public event Action<bool>? Showing;

    /// <summary>
    /// What the house ads draw from: a source of their own, so whether an ad came up never changes what the rest
    /// of a seeded run draws. Seeded by the setting "ads.seed" when it is set.
    /// </summary>
    public GameRandom Random { get; } = new();

    public bool IsShowing => _up;

    /// <summary>The network of the full-screen ad that is up, or "".</summary>
    public string ShowingNetwork => _up ? _network : "";

    /// <summary>The kind of the full-screen ad that is up.</summary>
    public AdKind ShowingKind => _kind;

    /// <summary>Something covers the game: a full-screen ad, or a house ad holding it.</summary>
    public bool CoversGame => _up || _holds.Count > 0;

    /// <summary>The close control is there to press (the countdown is over).</summary>
    public bool CanClose => _up && _elapsed >= CloseDelay;

    /// <summary>The network whose banner is at an edge, or null.</summary>
    public string? BannerAt(BannerPosition position) => _banners[(int)position];

    public float TopInset => _banners[(int)BannerPosition.Top] != null || _topHolds > 0 ? BannerHeight * UiScale : 0f;

    /// <summary>Window pixels a bottom banner takes, or 0.</summary>
    public float BottomInset => _banners[(int)BannerPosition.Bottom] != null ? BannerHeight * UiScale : 0f;

    float UiScale => _scale.ComputeScale(_world.Platform.ScreenWidth, _world.Platform.ScreenHeight);

    // ---- full-screen ads ------------------------------------------------------------------------------

    public bool ShowFullScreen(string network, AdKind kind, Action<AdResult> closed)
    {
        if (_up) return false;
        if (kind == AdKind.Banner)
        {
            Log.Warning($"{network}: a banner cannot be shown full screen");
            return false;
        }
        _up = true;
        _network = network ?? "";
        _kind = kind;
        _closed = closed;
        _elapsed = 0;
        _shownSecond = -1;
        _full ??= new FullScreenParts(this);
        _full.Show(_network, kind);
        Refresh();
        ApplyHold();
        Showing?.Invoke(true);
        return true;
    }

    /// <summary>Closes the full-screen ad as the player would (button or Esc), once its countdown is over.</summary>
    public void Close()
    {
        if (!CanClose) return;
        End(_kind == AdKind.RewardedVideo && _elapsed < VideoLength ? AdResult.Skipped : AdResult.Finished);
    }

    void End(AdResult result)
    {
        if (!_up) return;
        var closed = _closed;
        _closed = null;
        _up = false;
        _full?.Hide();
        ApplyHold();
        Showing?.Invoke(false);
        try { closed?.Invoke(result); }
        catch (Exception e) { Log.Exception(e, $"{_network} ad closed callback"); }
    }

    // ---- banners --------------------------------------------------------------------------------------

    public void ShowBanner(string network, BannerPosition position)
    {
        _banners[(int)position] = network ?? "";
        _bannerParts ??= new BannerParts(this);
        _bannerParts.Show(position, network ?? "");
    }

    public void HideBanner(string network)
    {
        for (int i = 0; i < _banners.Length; i++)
        {
            if (_banners[i] != network) continue;
            _banners[i] = null;
            _bannerParts?.Hide((BannerPosition)i);
        }
    }

    // ---- holds by house ads ---------------------------------------------------------------------------

    /// <summary>
    /// A house ad covers the game: time and sound are held and the keys go to it, Esc running
    /// <paramref name="back"/> (the last one held first). <paramref name="topBanner"/> keeps the top clear instead.
    /// </summary>
    public void Hold(object who, Action? back = null, bool topBanner = false)
    {
        if (topBanner) { _topHolds++; return; }
        for (int i = 0; i < _holds.Count; i++) if (ReferenceEquals(_holds[i].Who, who)) return;
        _holds.Add((who, back));
        ApplyHold();
    }

    public void Release(object who, bool topBanner = false)
    {
        if (topBanner) { if (_topHolds > 0) _topHolds--; return; }
        for (int i = 0; i < _holds.Count; i++)
            if (ReferenceEquals(_holds[i].Who, who)) { _holds.RemoveAt(i); break; }
        ApplyHold();
    }

    void ApplyHold()
    {
        bool hold = _up || _holds.Count > 0;
        _world.Clock.Held = hold;
        _world.AudioListener.Silenced = hold;
    }

    // ---- frame ----------------------------------------------------------------------------------------

    /// <summary>After the UI took its clicks: the countdown runs in real time and the keys stop here.</summary>
    public void PreUpdate()
    {
        var input = _world.Input;
        if (_up)
        {
            if (_full == null || !_full.Alive) { End(AdResult.Failed); return; }
            _elapsed += _world.Clock.UnscaledDeltaTime;
            if (input.KeyPressed(Key.Escape)) Close();
            if (_up && _kind == AdKind.RewardedVideo && _elapsed >= VideoLength) End(AdResult.Finished);
            if (_up) Refresh();
            input.DropKeys();
            return;
        }
        if (_holds.Count == 0) return;
        bool back = input.KeyPressed(Key.Escape);
        input.DropKeys();
        if (back) _holds[^1].Back?.Invoke();
    }

    void Refresh()
    {
        if (_full == null) return;
        float closeIn = CloseDelay - _elapsed;
        bool video = _kind == AdKind.RewardedVideo;
        _full.SetCloseShown(closeIn <= 0);
        _full.SetCountdown(closeIn <= 0 ? 0f : 1f - closeIn / MathF.Max(0.01f, CloseDelay));
        if (video) _full.SetProgress(Mathf.Clamp01(_elapsed / MathF.Max(0.01f, VideoLength)));
        float left = video ? VideoLength - _elapsed : closeIn;
        int second = (int)MathF.Ceiling(MathF.Max(0f, left));
        if (second == _shownSecond) return;
        _shownSecond = second;
        _full.SetTimer(video ? CountdownText(second, reward: true) : second > 0 ? CountdownText(second, reward: false) : "");
        _full.SetDigit(closeIn > 0 ? Digit((int)MathF.Ceiling(closeIn)) : "");
    }

    // Made once per second value, so a countdown allocates nothing per frame.
    string CountdownText(int seconds, bool reward)
    {
        int key = reward ? seconds : -1 - seconds;
        if (_countdownTexts.TryGetValue(key, out var s)) return s;
        s = reward
            ? seconds > 0 ? $"Reward in {seconds} s" : "Reward earned"
            : $"Close in {seconds} s";
        _countdownTexts[key] = s;
        return s;
    }

    string Digit(int n)
    {
        int key = 100000 + n;
        if (_countdownTexts.TryGetValue(key, out var s)) return s;
        s = n.ToString(CultureInfo.InvariantCulture);
        _countdownTexts[key] = s;
        return s;
    }

    internal static string KindName(AdKind kind) => kind switch
    {
        AdKind.Interstitial => "Interstitial",
        AdKind.RewardedVideo => "Rewarded video",
        _ => "Banner",
    };

    // A colour of its own per network, so the fall-backs are told apart at a glance.
    internal static Color NetworkColor(string network)
    {
        uint h = 2166136261;
        foreach (char c in network) h = (h ^ char.ToLowerInvariant(c)) * 16777619;
        return (h % 5) switch
        {
            0 => Hex("#3b7ddd"),
            1 => Hex("#4a5fc9"),
            2 => Hex("#1f9d8a"),
            3 => Hex("#d9712b"),
            _ => Hex("#8a4fd0"),
        };
    }

    // ---- the pieces, built in the scene that survives loads ------------------------------------------

    internal SceneObject Root(string name, int sortOrder)
    {
        var o = new SceneObject(name, _world.PersistentScene);
        var canvas = o.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.KeepClearOfBanner = false;
        canvas.PortraitLayout = true;
        return o;
    }

    internal static UIRect Rect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent.World!.PersistentScene);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        var r = o.AddComponent<UIRect>();
        r.AnchorMin = anchorMin; r.AnchorMax = anchorMax; r.Pivot = pivot;
        r.AnchoredPosition = position; r.SizeDelta = size;
        return r;
    }

    /// <summary>Where an element goes in a window taller than wide.</summary>
    internal static UIRect Portrait(UIRect r, Vector2? position = null, Vector2? size = null, Vector2? anchor = null, Vector2? pivot = null)
    {
        var p = r.SceneObject.AddComponent<PortraitRect>();
        p.AnchoredPosition = position;
        p.SizeDelta = size;
        p.AnchorMin = p.AnchorMax = anchor;
        p.Pivot = pivot;
        return r;
    }

    internal static Image Fill(UIRect r, Color color, Sprite? sprite = null, bool blocks = false)
    {
        var image = r.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.RaycastTarget = blocks;
        return image;
    }

    internal static Label Text(UIRect r, string text, float size, Color color, TextAlignment alignment, bool bold = false)
    {
        var label = r.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.Bold = bold;
        label.RichText = false;
        return label;
    }

    internal static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    internal static readonly Vector2 Center = new(0.5f, 0.5f);
    internal static Sprite Rounded(float radius) => new("rounded", SpriteShape.RoundedRect) { CornerRadius = radius };
    internal static Sprite Icon(string icon) => new(icon, SpriteShape.Icon) { Icon = icon };

    /// <summary>The full-screen test ad: a bar with the label and the close control over a creative card.</summary>
    sealed class FullScreenParts
    {
        readonly SceneObject _root;
        readonly Label _caption, _timer, _digit, _headline, _body, _action;
        readonly Image _card, _icon, _ring, _progress;
        readonly SceneObject _close, _countdown, _progressBar, _hint;
        static readonly Color Ink = Hex("#1b1f27");

        public FullScreenParts(AdScreen screen)
        {
            _root = screen.Root("TestAd", FullScreenOrder);
            var backdrop = Rect(_root, "Backdrop", Vector2.Zero, Vector2.One, Center, Vector2.Zero, Vector2.Zero);
            Fill(backdrop, Hex("#0f131a"), blocks: true);

            var bar = Rect(_root, "Bar", Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 64));
            Fill(bar, Hex("#1c222c"));
            var badge = Rect(bar.SceneObject, "Badge", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(118, 38));
            Fill(badge, Hex("#ffd23f"), Rounded(8));
            Text(Rect(badge.SceneObject, "Text", Vector2.Zero, Vector2.One, Center, Vector2.Zero, Vector2.Zero), TestAdLabel, 22, Ink, TextAlignment.MiddleCenter, bold: true);
            var caption = Rect(bar.SceneObject, "Caption", new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(152, 0), new Vector2(-560, 0));
            _caption = Text(Portrait(caption, size: new Vector2(-246, 0)), "", 24, Color.White, TextAlignment.MiddleLeft);
            // In a tall window the countdown text goes under the bar, leaving the bar to the network's name.
            var timer = Rect(bar.SceneObject, "Timer", new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-84, 0), new Vector2(300, 0));
            _timer = Text(Portrait(timer, new Vector2(-24, 96), new Vector2(400, 36), new Vector2(1, 0)), "", 22, Hex("#c9d3e0"), TextAlignment.MiddleRight);

            var count = Rect(bar.SceneObject, "Countdown", new Vector2(1, 0.5f), new Vector2(1, 0.5f), Center, new Vector2(-42, 0), new Vector2(44, 44));
            _countdown = count.SceneObject;
            Fill(count, Hex("#ffffff30"), new Sprite("ring", SpriteShape.Ring) { Thickness = 0.18f });
            var ring = Rect(_countdown, "Ring", Vector2.Zero, Vector2.One, Center, Vector2.Zero, Vector2.Zero);
            _ring = Fill(ring, Color.White, new Sprite("ring", SpriteShape.Ring) { Thickness = 0.18f });
            _ring.FillMethod = ImageFillMethod.Radial360;
            _ring.FillOrigin = 2;
            _digit = Text(Rect(_countdown, "Seconds", Vector2.Zero, Vector2.One, Center, Vector2.Zero, Vector2.Zero), "", 20, Color.White, TextAlignment.MiddleCenter, bold: true);

            var close = Rect(bar.SceneObject, "Close", new Vector2(1, 0.5f), new Vector2(1, 0.5f), Center, new Vector2(-42, 0), new Vector2(48, 48));
            _close = close.SceneObject;
            Fill(close, Hex("#ffffff26"), new Sprite("disc", SpriteShape.Circle), blocks: true);
            var button = _close.AddComponent<Button>();
            button.OnClick.AddListener(screen.Close);
            Fill(Rect(_close, "Icon", Center, Center, Center, Vector2.Zero, new Vector2(26, 26)), Color.White, Icon("close"));

            var card = Portrait(Rect(_root, "Card", Center, Center, Center, new Vector2(0, 30), new Vector2(860, 480)), new Vector2(0, 40), new Vector2(660, 900));
            _card = Fill(card, Color.White, Rounded(28));
            var disc = Portrait(Rect(card.SceneObject, "Disc", new Vector2(0.5f, 0), new Vector2(0.5f, 0), Center, new Vector2(0, 110), new Vector2(132, 132)),
                new Vector2(0, 230), new Vector2(220, 220));
            Fill(disc, Hex("#ffffff38"), new Sprite("disc", SpriteShape.Circle));
            _icon = Fill(Portrait(Rect(disc.SceneObject, "Icon", Center, Center, Center, Vector2.Zero, new Vector2(68, 68)), size: new Vector2(110, 110)), Color.White);
            _headline = Text(Portrait(Rect(card.SceneObject, "Headline", new Vector2(0.5f, 0), new Vector2(0.5f, 0), Center, new Vector2(0, 222), new Vector2(780, 56)),
                new Vector2(0, 430), new Vector2(600, 56)), "", 42, Color.White, TextAlignment.MiddleCenter, bold: true);
            _body = Text(Portrait(Rect(card.SceneObject, "Body", new Vector2(0.5f, 0), new Vector2(0.5f, 0), Center, new Vector2(0, 292), new Vector2(760, 72)),
                new Vector2(0, 530), new Vector2(580, 110)), "", 24, Hex("#eef2f8"), TextAlignment.MiddleCenter);
            var action = Portrait(Rect(card.SceneObject, "Action", new Vector2(0.5f, 0), new Vector2(0.5f, 0), Center, new Vector2(0, 380), new Vector2(300, 62)),
                new Vector2(0, 700));
            Fill(action, Color.White, Rounded(31));
            _action = Text(Rect(action.SceneObject, "Text", Vector2.Zero, Vector2.One, Center, Vector2.Zero, Vector2.Zero), "Learn more", 26, Ink, TextAlignment.MiddleCenter, bold: true);

            var track = Rect(card.SceneObject, "Progress", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(-64, 10));
            _progressBar = track.SceneObject;
            Fill(track, Hex("#ffffff40"), Rounded(5));
            _progress = Fill(Rect(_progressBar, "Fill", Vector2.Zero, Vector2.One, Center, Vector2.Zero, Vector2.Zero), Color.White, Rounded(5));
            _progress.FillMethod = ImageFillMethod.Horizontal;

            var hint = Portrait(Rect(_root, "Hint", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(900, 34)),
                size: new Vector2(680, 34));
            _hint = hint.SceneObject;
            Text(hint, "× or Esc closes the ad", 20, Hex("#8d97a5"), TextAlignment.MiddleCenter);
            _root.SetActive(false);
        }

        public bool Alive => _root.IsAlive;

        public void Show(string network, AdKind kind)
        {
            bool video = kind == AdKind.RewardedVideo;
            _caption.Text = network + " · " + KindName(kind);
            _card.Color = NetworkColor(network);
            _action.Color = _card.Color * new Color(0.55f, 0.55f, 0.55f, 1f);
            _icon.Sprite = Icon(video ? "play" : "star");
            _headline.Text = video ? "Test rewarded video" : "Test interstitial";
            _body.Text = video
                ? $"A test video from {network}. Watch it to the end for the reward."
                : $"A test ad from {network}. Test builds never show real ads.";
            _progressBar.SetActive(video);
            _progress.FillAmount = 0;
            _root.SetActive(true);
        }

        public void Hide() { if (_root.IsAlive) _root.SetActive(false); }

        public void SetCloseShown(bool shown)
        {
            if (_close.ActiveSelf != shown) _close.SetActive(shown);
            if (_countdown.ActiveSelf == shown) _countdown.SetActive(!shown);
            if (_hint.ActiveSelf != shown) _hint.SetActive(shown);
        }

        public void SetCountdown(float done) => _ring.FillAmount = done;
        public void SetProgress(float done) => _progress.FillAmount = done;
        public void SetTimer(string text) => _timer.Text = text;
        public void SetDigit(string text) => _digit.Text = text;
    }

    /// <summary>The banner strips: the label, the network and a phone banner's size, across the edge.</summary>
    sealed class BannerParts
    {
        readonly SceneObject[] _strips = new SceneObject[2];
        readonly Label[] _texts = new Label[2];

        public BannerParts(AdScreen screen)
        {
            var root = screen.Root("TestBanners", BannerOrder);
            for (int i = 0; i < 2; i++)
            {
                bool top = i == (int)BannerPosition.Top;
                var strip = Rect(root, top ? "Top" : "Bottom", new Vector2(0, top ? 0 : 1), new Vector2(1, top ? 0 : 1), new Vector2(0.5f, top ? 0 : 1),
                    Vector2.Zero, new Vector2(0, BannerHeight));
                Fill(strip, Hex("#20262f"), blocks: true);
                var badge = Rect(strip.SceneObject, "Badge", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(92, 30));
                Fill(badge, Hex("#ffd23f"), Rounded(6));
                Text(Rect(badge.SceneObject, "Text", Vector2.Zero, Vector2.One, Center, Vector2.Zero, Vector2.Zero), TestAdLabel, 20, Hex("#1b1f27"), TextAlignment.MiddleCenter, bold: true);
                _texts[i] = Text(Rect(strip.SceneObject, "Text", Vector2.Zero, Vector2.One, Center, Vector2.Zero, new Vector2(-240, 0)), "", 20, Color.White, TextAlignment.MiddleCenter);
                _strips[i] = strip.SceneObject;
                strip.SceneObject.SetActive(false);
            }
        }

        public void Show(BannerPosition position, string network)
        {
            int i = (int)position;
            if (!_strips[i].IsAlive) return;
            _texts[i].Text = $"{network} · test banner 320 × 50";
            _strips[i].SetActive(true);
        }

        public void Hide(BannerPosition position)
        {
            var strip = _strips[(int)position];
            if (strip.IsAlive) strip.SetActive(false);
        }
    }
}
