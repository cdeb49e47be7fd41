using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// The navigation HUD: a screen marker over each shown <see cref="NavMarker"/> (projected with
/// <see cref="PlayerCamera"/>, held at the screen's edge when the target is behind or off screen, with its label and
/// distance under it: "Clinic 42 m"), a radar round
/// <see cref="PlayerController"/> turned with the view, with a dot per marker, and compass letters on its rim.
/// It builds its pieces as UI children once and only moves them afterwards, so a frame allocates nothing.
/// Put it on a stretched element of the HUD canvas.
/// </summary>
public sealed class NavigationHud : GameScript
{
    /// <summary>Projects the screen markers; null uses the world's main camera.</summary>
    public Camera? PlayerCamera;
    public Transform? PlayerController;

    public float RadarSize = 150f;
    /// <summary>World metres from the radar's centre to its rim.</summary>
    public float RadarRange = 60f;
    /// <summary>Top-right corner offset of the radar, reference pixels.</summary>
    public Vector2 RadarOffset = new(-24f, 100f);
    /// <summary>The same in a tall window, when the canvas lays out upright (the HUD may have a row more along the top).</summary>
    public Vector2 PortraitRadarOffset = new(-24f, 100f);
    public float MarkerSize = 34f;
    /// <summary>Screen markers keep this far (reference pixels) inside the edge.</summary>
    public float EdgeMargin = 40f;
    /// <summary>Markers keep this far (reference pixels) below the top, so a HUD bar along the top stays readable.</summary>
    public float TopMargin = 40f;
    /// <summary>The same in a tall window, when the canvas lays out upright.</summary>
    public float PortraitTopMargin = 40f;
    /// <summary>HUD controls a marker and its text never cover (while shown): one that would is lifted above them.</summary>
    public UIRect[] Avoid = Array.Empty<UIRect>();
    /// <summary>Size of a marker's label and distance text, reference pixels.</summary>
    public float TextSize = 20f;
    public Color RadarColor = new(0.11f, 0.17f, 0.27f, 0.75f);
    public Color PlayerColor = Color.White;

    public const int MaxMarkers = 4;

    readonly NavMarker?[] _reported = new NavMarker?[MaxMarkers];
    int _reportCount;
    UIRect?[] _screen = new UIRect?[MaxMarkers];
    Image?[] _screenImages = new Image?[MaxMarkers];
    UIRect?[] _dots = new UIRect?[MaxMarkers];
    Image?[] _dotImages = new Image?[MaxMarkers];
    readonly Label?[] _texts = new Label?[MaxMarkers];
    readonly UIRect?[] _letters = new UIRect?[4];
    UIRect? _self;
    Canvas? _canvas;
    bool _built;

    /// <summary>The HUD of the world running in this flow of control.</summary>
    public static NavigationHud? Instance => In(World.Running);

    public static NavigationHud? In(World? world)
    {
        if (world == null) return null;
        if (world.SingletonSlot(typeof(NavigationHud)) is NavigationHud h && h.IsAlive && h.SceneObject.ActiveInHierarchy) return h;
        var found = world.FindFirst<NavigationHud>();
        world.SetSingletonSlot(typeof(NavigationHud), found);
        return found;
    }

    /// <summary>Position (top-left origin, fractions of the HUD's rect) of the last layout of marker <paramref name="i"/>.</summary>
    public Vector2 MarkerAnchor(int i) => _screen[i]?.AnchorMin ?? default;
    /// <summary>Radar offset (reference pixels from its centre, y down) of marker dot <paramref name="i"/>.</summary>
    public Vector2 DotOffset(int i) => _dots[i]?.AnchoredPosition ?? default;
    public bool MarkerVisible(int i) => _screen[i]?.SceneObject.ActiveSelf ?? false;
    /// <summary>The label and distance shown under marker <paramref name="i"/>.</summary>
    public string MarkerText(int i) => _texts[i]?.Text ?? "";
    /// <summary>Markers laid out in the last frame.</summary>
    public int ShownCount { get; private set; }

    internal void Report(NavMarker m)
    {
        if (_reportCount < MaxMarkers) _reported[_reportCount++] = m;
    }

    protected internal override void OnStart() => Build();

    void Build()
    {
        if (_built) return;
        _built = true;
        _self = GetComponent<UIRect>();
        var round = new Sprite("Circle", SpriteShape.Circle);
        var radar = Element("Radar", Transform, new Vector2(1, 0), new Vector2(1, 0), RadarOffset, new Vector2(RadarSize, RadarSize), RadarColor, round);
        radar.SceneObject.AddComponent<PortraitRect>().AnchoredPosition = PortraitRadarOffset;
        _canvas = SceneObject.GetComponentInParent<Canvas>();
        Element("Ring", radar.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), default, new Vector2(RadarSize, RadarSize), new Color(1, 1, 1, 0.5f), new Sprite("Ring", SpriteShape.Ring) { Thickness = 0.04f });
        Element("Player", radar.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), default, new Vector2(14, 14), PlayerColor, new Sprite("Triangle", SpriteShape.Triangle));
        string[] names = { "N", "E", "S", "W" };
        for (int i = 0; i < 4; i++)
        {
            var letter = new SceneObject("Compass" + names[i], World!);
            letter.Transform.SetParent(radar.Transform, keepWorld: false);
            var r = letter.AddComponent<UIRect>();
            r.SizeDelta = new Vector2(26, 26);
            var label = letter.AddComponent<Label>();
            label.Text = names[i];
            label.FontSize = 20;
            label.Bold = true;
            label.Alignment = TextAlignment.MiddleCenter;
            label.Color = i == 0 ? new Color(1f, 0.45f, 0.4f, 1f) : Color.White;
            label.Outline = true;
            _letters[i] = r;
        }
        for (int i = 0; i < MaxMarkers; i++)
        {
            var dot = Element("Dot" + i, radar.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), default, new Vector2(12, 12), Color.White, round);
            _dots[i] = dot;
            _dotImages[i] = dot.SceneObject.GetComponent<Image>();
            dot.SceneObject.SetActive(false);
            var mark = Element("Marker" + i, Transform, default, default, default, new Vector2(MarkerSize, MarkerSize), Color.White, new Sprite("Pin", SpriteShape.Icon) { Icon = "pin" });
            var disc = Element("Disc", mark.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), default, new Vector2(MarkerSize, MarkerSize), Color.White, round);
            _screen[i] = mark;
            _screenImages[i] = disc.SceneObject.GetComponent<Image>();
            mark.GetComponent<Image>()!.Color = new Color(0, 0, 0, 0);
            var text = new SceneObject("Text", World!);
            text.Transform.SetParent(mark.Transform, keepWorld: false);
            var tr = text.AddComponent<UIRect>();
            tr.AnchorMin = tr.AnchorMax = new Vector2(0.5f, 0.5f);
            tr.AnchoredPosition = new Vector2(0, (MarkerSize + TextHeight) * 0.5f + 2f);
            tr.SizeDelta = new Vector2(260, TextHeight);
            var label = text.AddComponent<Label>();
            label.FontSize = TextSize;
            label.Bold = true;
            label.Alignment = TextAlignment.MiddleCenter;
            label.WordWrap = false;
            label.RichText = false;
            label.Outline = true;
            label.OutlineWidth = 2f;
            _texts[i] = label;
            mark.SceneObject.SetActive(false);
        }
    }

    UIRect Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Color color, Sprite sprite)
    {
        var o = new SceneObject(name, World!);
        o.Transform.SetParent(parent, keepWorld: false);
        var r = o.AddComponent<UIRect>();
        r.AnchorMin = anchorMin; r.AnchorMax = anchorMax;
        r.Pivot = name == "Radar" ? new Vector2(1, 0) : new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = position; r.SizeDelta = size;
        var image = o.AddComponent<Image>();
        image.Color = color; image.Sprite = sprite; image.RaycastTarget = false;
        return r;
    }

    protected internal override void OnLateUpdate()
    {
        Build();
        Layout();
        _reportCount = 0;
        Array.Clear(_reported);
    }

    /// <summary>Places every piece for the markers reported this frame.</summary>
    public void Layout()
    {
        var camera = PlayerCamera != null && PlayerCamera.IsAlive ? PlayerCamera : World?.MainCamera;
        float heading = 0;
        if (camera != null)
        {
            var f = camera.Transform.Forward;
            heading = MathF.Atan2(f.X, f.Z);
        }
        float radius = RadarSize * 0.5f;
        // Letters on the rim, turned so the view's forward is up.
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI * 0.5f - heading;
            if (_letters[i] is { } r) r.AnchoredPosition = new Vector2(MathF.Sin(a), -MathF.Cos(a)) * (radius - 14f);
        }
        var center = PlayerController?.Position ?? camera?.Transform.Position ?? Vector3.Zero;
        float cos = MathF.Cos(-heading), sin = MathF.Sin(-heading);
        int shown = 0;
        for (int i = 0; i < MaxMarkers; i++)
        {
            var m = i < _reportCount ? _reported[i] : null;
            bool on = m != null && m.IsAlive;
            if (_dots[i] is { } dot && dot.SceneObject.ActiveSelf != on) dot.SceneObject.SetActive(on);
            if (_screen[i] is { } mark && mark.SceneObject.ActiveSelf != on) mark.SceneObject.SetActive(on);
            if (!on) continue;
            shown++;
            var target = m!.Transform.Position;
            var d = target - center;
            // Rotate into the view's frame: x right, z ahead.
            float x = d.X * cos + d.Z * sin, z = -d.X * sin + d.Z * cos;
            var offset = new Vector2(x, -z) * (radius / MathF.Max(1f, RadarRange));
            float max = radius - 8f;
            if (offset.Length() > max) offset = Vector2.Normalize(offset) * max;
            _dots[i]!.AnchoredPosition = offset;
            if (_dotImages[i] is { } di) di.Color = m.Color;
            if (_screenImages[i] is { } si) si.Color = m.Color;
            var text = m.DistanceText(MathF.Sqrt(d.X * d.X + d.Z * d.Z));
            if (_texts[i] is { } label) label.Text = text;
            _screen[i]!.AnchorMin = _screen[i]!.AnchorMax = camera == null ? new Vector2(0.5f, 0.5f) : ScreenAnchor(camera, target + new Vector3(0, m.Height, 0), text.Length);
        }
        ShownCount = shown;
    }

    float TextHeight => TextSize * 1.4f;

    /// <summary>
    /// Where on the HUD (fractions, top-left origin) the marker for a world point goes: held inside the edges and
    /// margins with its text (of <paramref name="textLength"/> characters) under it, and beside the radar, not on it.
    /// </summary>
    Vector2 ScreenAnchor(Camera camera, Vector3 world, int textLength)
    {
        var p = World?.Platform;
        float w = MathF.Max(1, p?.ScreenWidth ?? 1280), h = MathF.Max(1, p?.ScreenHeight ?? 720);
        var view = Vector3.Transform(world, camera.ViewMatrix);
        float fx, fy;
        if (view.Z > 0.1f)
        {
            var s = camera.WorldToScreenPoint(world);
            fx = s.X / w - 0.5f;
            fy = 0.5f - s.Y / h;
        }
        else
        {
            // Beside or behind the camera a projection mirrors: point from the centre towards it instead, to the edge.
            fx = view.X; fy = -view.Y;
            if (MathF.Abs(fx) < 1e-4f && MathF.Abs(fy) < 1e-4f) fy = 1f;
            float k = 0.5f / MathF.Max(MathF.Abs(fx), MathF.Abs(fy));
            fx *= k; fy *= k;
        }
        // From here on in screen pixels, top-left origin. The HUD's own rect may be shorter than the window (it lays
        // out below a top banner); the marker is placed in it, where the view shows the point.
        var area = _self?.ScreenRect is { Width: > 0, Height: > 0 } r0 ? r0 : new RectF(0, 0, w, h);
        // The canvas's own scale and places: the markers keep clear of what it lays out.
        bool tall = _canvas is { IsPortrait: true };
        float scale = _canvas is { ScaleFactor: > 0 } c ? c.ScaleFactor : area.Width / 1280f;
        var radarOffset = tall ? PortraitRadarOffset : RadarOffset;
        float x = (fx + 0.5f) * w, y = (fy + 0.5f) * h;
        float half = MarkerSize * 0.5f * scale;
        // The text is centred under the marker; its width is guessed from its length (bold glyphs about 0.6 em).
        float textHalf = MathF.Max(half, textLength * TextSize * 0.3f * scale + 4f * scale);
        float below = half + (TextHeight + 2f) * scale;
        float side = MathF.Max(EdgeMargin * scale, textHalf);
        float left = area.X + side, right = area.Right - side;
        float top = area.Y + MathF.Max((tall ? PortraitTopMargin : TopMargin) * scale, half), bottom = area.Bottom - EdgeMargin * scale - below;
        x = left < right ? Math.Clamp(x, left, right) : area.X + area.Width * 0.5f;
        y = top < bottom ? Math.Clamp(y, top, bottom) : MathF.Min(top, area.Y + area.Height * 0.5f);
        // The radar sits in the top-right corner: a marker that would cover it moves to its left.
        float radarRight = area.Right + radarOffset.X * scale, radarLeft = radarRight - RadarSize * scale;
        float radarTop = area.Y + radarOffset.Y * scale, radarBottom = radarTop + RadarSize * scale;
        if (x + textHalf > radarLeft && x - textHalf < radarRight && y + below > radarTop && y - half < radarBottom)
            x = MathF.Max(left, radarLeft - textHalf - 4f * scale);
        foreach (var r in Avoid)
        {
            if (r == null || !r.IsAlive || !r.SceneObject.ActiveInHierarchy) continue;
            var b = r.ScreenRect;
            if (x + textHalf > b.X && x - textHalf < b.X + b.Width && y + below > b.Y && y - half < b.Y + b.Height)
                y = MathF.Max(top, b.Y - below - 4f * scale);
        }
        return new Vector2((x - area.X) / area.Width, (y - area.Y) / area.Height);
    }
}
