using System.Numerics;
using System.Reflection;

namespace ClinicRounds.Engine;

/// <summary>
/// Lays out every canvas once a frame, at its end, building the draw list for the backend and the hit list,
/// and delivers pointer events in the world's pre-update, after input was read and before the scripts' frame:
/// a press sends OnPointerDown to the element under the pointer (bubbling up to the first object whose
/// scripts handle pointers), the release sends OnPointerUp to the same object wherever it happens, and
/// OnPointerClick follows when the release is over that object again.
/// </summary>
public sealed class UISystem : IWorldSystem
{
    readonly World _world;
    readonly List<Canvas> _canvases = new();
    Canvas[] _sorted = new Canvas[8];
    int _sortedCount;
    int _registrations;

    UIDrawItem[] _draw = new UIDrawItem[128];
    int _drawCount;
    HitItem[] _hits = new HitItem[128];
    int _hitCount;
    long _layoutFrame;
    bool _canvasesChanged;

    readonly Pointer _mouse = new(-1);
    readonly Pointer[] _fingers = new Pointer[InputState.MaxTouches];
    InputField? _focused;
    Selectable? _hovered;
    Selectable? _selected;

    struct HitItem { public SceneObject Object; public RectF Rect; public RectF Clip; public bool Clipped; public bool Navigable; }

    sealed class Pointer
    {
        public int Id;
        public bool Down;
        public bool StartedOnUI;
        public SceneObject? Target;
        public Vector2 Last;
        public readonly PointerEvent Event = new();
        public Pointer(int id) { Id = id; }
    }

    public UISystem(World world)
    {
        _world = world;
        for (int i = 0; i < _fingers.Length; i++) _fingers[i] = new Pointer(-100);
    }

    /// <summary>The UI system of a world (made with the world).</summary>
    public static UISystem Of(World world) => world.GetSystem<UISystem>()!;

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.RegistrationOrder = _registrations++;
        _canvases.Add(c);
        _canvasesChanged = true;
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    /// <summary>This frame's elements to draw, back to front, as laid out at the end of the frame.</summary>
    public ReadOnlySpan<UIDrawItem> DrawList => _draw.AsSpan(0, _drawCount);

    /// <summary>
    /// True when the latest layout put an opaque plain rectangle over the whole window (a fade's black, a loading
    /// panel): nothing drawn under the UI can be seen, so the 3D view need not be drawn.
    /// </summary>
    public bool CoversScreen => CoverOpacity >= 0.999f;

    /// <summary>The opacity of the most opaque plain rectangle the latest layout put over the whole window, 0 when there is none.</summary>
    public float CoverOpacity { get; private set; }

    /// <summary>Counts layout passes; a <see cref="UIRect.LayoutFrame"/> equal to it was placed by the latest one.</summary>
    public long LayoutFrame => _layoutFrame;

    /// <summary>The field taking keyboard input, if any.</summary>
    public InputField? FocusedField => _focused.IsLive() ? _focused : null;

    /// <summary>The control the keyboard moved to (drawn with a focus ring), if it is still there to press.</summary>
    public Selectable? KeyboardSelection => _selected.IsLive() && _selected!.IsInteractable && Reachable(_selected) ? _selected : null;

    // ================================================================================================
    // Frame
    // ================================================================================================

    /// <summary>
    /// Pointer events hit the layout made at the end of the last frame, which is what the player saw. Only a
    /// canvas that appeared outside any frame (a scene built before the first one) is placed here first.
    /// </summary>
    public void PreUpdate()
    {
        // While a new scene wakes up, the last frame of the old one (its loading cover) stays up and takes no input.
        if (_world.IsActivatingScene) return;
        if (_canvasesChanged) Layout();
        var input = _world.Input;
        DispatchMouse(input);
        DispatchTouches(input);
        UpdateHover(input);
        bool typed = false;
        if (_focused != null)
        {
            if (!_focused.IsLive()) _focused = null;
            // A panel opened over the field (a result, a question) takes the keyboard from it.
            else if (Covered(_focused)) _focused.EndEdit();
            else
            {
                if (!input.KeysTyping) input.BeginTyping();
                input.KeysTyping = true;
                TypeIntoFocused(input);
                typed = true;
            }
        }
        input.KeysTyping = _focused != null;
        input.KeysTypedThisFrame = typed;
        // The Enter that submitted a field (and let it go) does not press the highlighted button as well.
        if (_focused == null && !typed) Navigate(input);
    }

    /// <summary>Once a frame, when the scripts and the scene switch are done, so the drawing shows this frame's changes.</summary>
    public void FrameEnd()
    {
        if (!_world.IsActivatingScene) Layout();
    }

    public void SceneUnloading()
    {
        _mouse.Down = false; _mouse.Target = null;
        foreach (var f in _fingers) { f.Down = false; f.Target = null; f.Id = -100; }
        _focused = null;
        _hovered = null;
        _selected = null;
    }

    /// <summary>
    /// A fast typist's keys often come several to a frame: "9", Enter, "sore" in one. The field that Enter or Tab
    /// moves the focus to (the form's next field, the next chart) takes the keys after it, so none is dropped.
    /// </summary>
    void TypeIntoFocused(InputState input)
    {
        var field = _focused!;
        int next = field.Tick(input);
        while (next >= 0 && _focused.IsLive() && _focused != field && !Covered(_focused!))
        {
            field = _focused!;
            next = field.Tick(input, next);
        }
    }

    internal void SetFocus(InputField f)
    {
        if (_focused == f) return;
        var old = _focused;
        _focused = f;
        if (old.IsLive() && old!.IsFocused) old.EndEdit();
    }

    internal void ClearFocus(InputField f) { if (_focused == f) _focused = null; }

    // ================================================================================================
    // Layout
    // ================================================================================================

    /// <summary>Places every element, refreshes <see cref="UIRect.ScreenRect"/>, the draw list and the hit list.</summary>
    public void Layout()
    {
        _layoutFrame++;
        _canvasesChanged = false;
        _drawCount = 0;
        _hitCount = 0;
        CoverOpacity = 0f;
        SortCanvases();
        float w = _world.Platform.ScreenWidth, h = _world.Platform.ScreenHeight;
        var screen = new RectF(0, 0, w, h);
        _screen = screen;
        var ads = _world.GetSystem<AdScreen>();
        float top = ads?.TopInset ?? 0f, bottom = ads?.BottomInset ?? 0f;
        var clearOfBanners = new RectF(0, top, w, MathF.Max(0f, h - top - bottom));
        for (int i = 0; i < _sortedCount; i++)
        {
            var c = _sorted[i];
            if (!c.IsLive() || !c.IsActiveAndEnabled || !c.IsRoot) continue;
            c.ScaleFactor = c.ComputeScale(w, h);
            c.IsPortrait = c.PortraitLayout && h > w;
            Visit(c, c.SceneObject, c.KeepClearOfBanner && top + bottom > 0 ? clearOfBanners : screen, isRoot: true, c.ScaleFactor, alpha: 1f, interactable: true, blocks: true, default, clipped: false);
        }
    }

    void SortCanvases()
    {
        if (_sorted.Length < _canvases.Count) Array.Resize(ref _sorted, _canvases.Count * 2);
        _sortedCount = 0;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = _sortedCount++;
            // Insertion sort: stable by sort order, then by registration.
            while (j > 0 && Before(c, _sorted[j - 1])) { _sorted[j] = _sorted[j - 1]; j--; }
            _sorted[j] = c;
        }
        for (int i = _sortedCount; i < _sorted.Length && _sorted[i] != null; i++) _sorted[i] = null!;
    }

    static bool Before(Canvas a, Canvas b) => a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.RegistrationOrder < b.RegistrationOrder);

    void Visit(Canvas canvas, SceneObject o, RectF parentRect, bool isRoot, float scale, float alpha, bool interactable, bool blocks, RectF clip, bool clipped)
    {
        if (!o.ActiveInHierarchy) return;
        UIRect? rt = null; PortraitRect? portrait = null; Image? img = null; Label? lbl = null; CanvasGroup? grp = null; Selectable? sel = null; Canvas? inner = null; bool mask = false;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.DestroyedFlag) continue;
            switch (c)
            {
                case UIRect r: rt ??= r; break;
                case PortraitRect pr: portrait ??= pr; break;
                case Image im: img ??= im; break;
                case Label l: lbl ??= l; break;
                case CanvasGroup g: grp ??= g; break;
                case Selectable s: sel ??= s; break;
                case RectMask m: mask |= m.Enabled; break;
                case Canvas cv: inner ??= cv; break;
            }
        }
        // A canvas with a sort order of its own is laid out in its own turn, as a root.
        if (!isRoot && inner is { OverrideSorting: true, Enabled: true }) return;

        if (!isRoot && portrait is { Scale: > 0f } && canvas.IsPortrait) scale *= portrait.Scale.Value;
        var rect = isRoot || rt == null ? parentRect
            : portrait != null && canvas.IsPortrait ? portrait.Compute(rt, parentRect, scale)
            : rt.Compute(parentRect, scale);
        if (rt != null) { rt.ScreenRect = rect; rt.LayoutFrame = _layoutFrame; }

        if (grp != null && grp.Enabled)
        {
            alpha *= grp.Alpha;
            interactable &= grp.Interactable;
            blocks &= grp.BlocksRaycasts;
        }

        if (sel != null) sel.GroupInteractable = interactable;

        if (img != null && img.Enabled)
        {
            var tint = sel != null && sel.TintTarget == img ? sel.CurrentTint : Color.White;
            var col = img.Color * tint;
            col.a *= alpha;
            AddDraw(new UIDrawItem { Image = img, Object = o, Rect = rect, Color = col, Alpha = alpha, Clip = clip, Clipped = clipped, Scale = scale, Canvas = canvas });
        }
        if (lbl != null && lbl.Enabled)
        {
            var col = lbl.Color;
            col.a *= alpha;
            AddDraw(new UIDrawItem { Label = lbl, Object = o, Rect = rect, Color = col, Alpha = alpha, Clip = clip, Clipped = clipped, Scale = scale, Canvas = canvas });
        }

        bool target = (img != null && img.Enabled && img.RaycastTarget) || (lbl != null && lbl.Enabled && lbl.RaycastTarget) || (sel != null && sel.Enabled);
        if (blocks && target) AddHit(new HitItem { Object = o, Rect = rect, Clip = clip, Clipped = clipped, Navigable = canvas.KeyboardNavigation && sel != null && sel is not InputField });

        if (mask)
        {
            clip = clipped ? clip.Intersect(rect) : rect;
            clipped = true;
        }

        var kids = o.Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
            Visit(canvas, kids[i].SceneObject, rect, isRoot: false, scale, alpha, interactable, blocks, clip, clipped);
    }

    void AddDraw(in UIDrawItem item)
    {
        if (_drawCount == _draw.Length) Array.Resize(ref _draw, _draw.Length * 2);
        _draw[_drawCount++] = item;
        if (item.Color.a > CoverOpacity && Covers(item, _screen)) CoverOpacity = item.Color.a;
    }

    RectF _screen;

    /// <summary>A plain, uncut rectangle over all of the window (a rounded, shaped or textured one may let the view show through).</summary>
    static bool Covers(in UIDrawItem item, RectF screen) =>
        item.Image is { } img && img.Sprite is null or { Shape: SpriteShape.Rect, Texture: null or "" }
        && (img.FillMethod == ImageFillMethod.None || img.FillAmount >= 1f)
        && Holds(item.Rect, screen) && (!item.Clipped || Holds(item.Clip, screen));

    static bool Holds(RectF outer, RectF inner) =>
        outer.X <= inner.X + 0.5f && outer.Y <= inner.Y + 0.5f && outer.Right >= inner.Right - 0.5f && outer.Bottom >= inner.Bottom - 0.5f;

    void AddHit(in HitItem item)
    {
        if (_hitCount == _hits.Length) Array.Resize(ref _hits, _hits.Length * 2);
        _hits[_hitCount++] = item;
    }

    // ================================================================================================
    // Hit testing
    // ================================================================================================

    /// <summary>The topmost element under a window point (top-left origin) that catches pointers, from the last layout.</summary>
    public SceneObject? HitTest(Vector2 topLeft)
    {
        for (int i = _hitCount - 1; i >= 0; i--)
        {
            ref var h = ref _hits[i];
            if (!h.Rect.Contains(topLeft)) continue;
            if (h.Clipped && !h.Clip.Contains(topLeft)) continue;
            if (!h.Object.ActiveInHierarchy) continue;
            return h.Object;
        }
        return null;
    }

    /// <summary>The object that receives pointer events for a hit: the hit itself or its nearest ancestor with pointer-handling scripts.</summary>
    public static SceneObject? HandlerFor(SceneObject? hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is GameScript s && !s.DestroyedFlag && HandlesPointer(s.GetType())) return t.SceneObject;
        }
        return null;
    }

    static readonly Dictionary<Type, bool> s_handles = new();

    static bool HandlesPointer(Type t)
    {
        lock (s_handles)
        {
            if (s_handles.TryGetValue(t, out var yes)) return yes;
            yes = typeof(Selectable).IsAssignableFrom(t) || typeof(IPointerDragHandler).IsAssignableFrom(t)
                || Overrides(t, nameof(GameScript.OnPointerDown)) || Overrides(t, nameof(GameScript.OnPointerUp)) || Overrides(t, nameof(GameScript.OnPointerClick));
            s_handles[t] = yes;
            return yes;
        }
    }

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, new[] { typeof(PointerEvent) });
        return m != null && m.DeclaringType != typeof(GameScript);
    }

    /// <summary>True when the mouse is over a UI element, or its held press began on one.</summary>
    public bool IsPointerOverUI() => IsPointerOverUI(-1);

    /// <summary>True when the pointer (mouse -1, or a finger id) is over a UI element, or its held press began on one.</summary>
    public bool IsPointerOverUI(int pointerId) => PointerOverUI(_world.Input, pointerId);

    bool PointerOverUI(InputState input, int pointerId)
    {
        if (pointerId < 0)
        {
            if (_mouse.Down && _mouse.StartedOnUI) return true;
            return input.HasPointer && HitTest(input.PointerPosition) != null;
        }
        var slot = FindFinger(pointerId);
        if (slot != null && slot.Down && slot.StartedOnUI) return true;
        for (int i = 0; i < input.TouchCount; i++)
        {
            ref readonly var t = ref input.TouchAt(i);
            if (t.FingerId == pointerId) return HitTest(t.Position) != null;
        }
        return false;
    }

    // ================================================================================================
    // Pointer events
    // ================================================================================================

    void DispatchMouse(InputState input)
    {
        var pos = input.PointerPosition;
        // The mouse takes over from the keyboard: its focus ring goes.
        if (input.MousePressCount(MouseButton.Left) > 0) _selected = null;
        if (_mouse.Down) Drag(_mouse, pos);
        // Every press and release in order: two clicks inside one frame are two clicks.
        var events = input.Events;
        for (int i = 0; i < events.Length; i++)
        {
            ref readonly var e = ref events[i];
            if (e.Button != MouseButton.Left) continue;
            if (e.Kind == InputEventKind.MouseDown) Press(_mouse, pos);
            else if (e.Kind == InputEventKind.MouseUp && _mouse.Down) Release(_mouse, pos);
        }
        input.LeftPressStartedOnUI = _mouse.Down && _mouse.StartedOnUI;
    }

    void DispatchTouches(InputState input)
    {
        for (int i = 0; i < input.TouchCount; i++)
        {
            ref readonly var t = ref input.TouchAt(i);
            var slot = FindFinger(t.FingerId);
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    slot ??= FreeFinger();
                    if (slot == null) break;
                    slot.Id = t.FingerId;
                    Press(slot, t.Position);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (slot is { Down: true }) Drag(slot, t.Position);
                    break;
                default:
                    if (slot is { Down: true }) Release(slot, t.Position);
                    if (slot != null) slot.Id = -100;
                    break;
            }
        }
    }

    Pointer? FindFinger(int id)
    {
        foreach (var f in _fingers) if (f.Id == id) return f;
        return null;
    }

    Pointer? FreeFinger()
    {
        foreach (var f in _fingers) if (f.Id == -100) return f;
        return null;
    }

    void Fill(Pointer p, Vector2 topLeft, Vector2 deltaTopLeft)
    {
        var e = p.Event;
        e.PointerId = p.Id;
        e.Position = new Vector2(topLeft.X, _world.Platform.ScreenHeight - topLeft.Y);
        e.Delta = new Vector2(deltaTopLeft.X, -deltaTopLeft.Y);
        e.PressTarget = p.Target;
    }

    void Press(Pointer p, Vector2 pos)
    {
        var hit = HitTest(pos);
        p.Down = true;
        p.StartedOnUI = hit != null;
        p.Target = HandlerFor(hit);
        p.Last = pos;
        // A press anywhere but on the focused field ends its editing.
        if (_focused.IsLive() && _focused!.SceneObject != p.Target) _focused.EndEdit();
        if (p.Target == null) return;
        Fill(p, pos, Vector2.Zero);
        Send(p.Target, Hook.Down, p.Event);
    }

    void Drag(Pointer p, Vector2 pos)
    {
        if (pos == p.Last) return;
        var delta = pos - p.Last;
        p.Last = pos;
        if (p.Target == null || !p.Target.ActiveInHierarchy) return;
        Fill(p, pos, delta);
        Send(p.Target, Hook.Drag, p.Event);
    }

    void Release(Pointer p, Vector2 pos)
    {
        var target = p.Target;
        var delta = pos - p.Last;
        p.Down = false;
        p.StartedOnUI = false;
        p.Target = null;
        if (target == null || !target.IsAlive) return;
        p.Target = target;
        Fill(p, pos, delta);
        Send(target, Hook.Up, p.Event);
        if (HandlerFor(HitTest(pos)) == target) Send(target, Hook.Click, p.Event);
        p.Target = null;
    }

    enum Hook { Down, Drag, Up, Click }

    static void Send(SceneObject target, Hook hook, PointerEvent e)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not GameScript s || !s.EnabledNow || s.DestroyedFlag) continue;
            try
            {
                switch (hook)
                {
                    case Hook.Down: s.OnPointerDown(e); break;
                    case Hook.Up: s.OnPointerUp(e); break;
                    case Hook.Click: s.OnPointerClick(e); break;
                    case Hook.Drag: if (s is IPointerDragHandler d) d.OnPointerDrag(e); break;
                }
            }
            catch (Exception ex) { Log.Exception(ex, $"{s}.OnPointer{hook}"); }
        }
    }

    void UpdateHover(InputState input)
    {
        Selectable? now = null;
        if (input.HasPointer && HandlerFor(HitTest(input.PointerPosition)) is { } o) now = o.GetComponent<Selectable>();
        if (now == _hovered) return;
        if (_hovered.IsLive()) _hovered!.Hovered = false;
        _hovered = now;
        if (now != null) now.Hovered = true;
    }

    // ================================================================================================
    // Keyboard navigation
    // ================================================================================================

    void Navigate(InputState input)
    {
        if (_selected != null && KeyboardSelection == null) _selected = null;
        Vector2 dir = default;
        bool tab = false, back = input.KeyHeld(Key.LeftShift) || input.KeyHeld(Key.RightShift);
        var events = input.Events;
        for (int i = 0; i < events.Length; i++)
        {
            ref readonly var e = ref events[i];
            if (e.Kind is not (InputEventKind.KeyDown or InputEventKind.KeyRepeat)) continue;
            // While the arrows walk the doctor they leave the highlight alone.
            if (e.Key is Key.Up or Key.Down or Key.Left or Key.Right && input.ArrowKeysClaimed) continue;
            switch (e.Key)
            {
                case Key.Up: dir = new Vector2(0, -1); break;
                case Key.Down: dir = new Vector2(0, 1); break;
                case Key.Left: dir = new Vector2(-1, 0); break;
                case Key.Right: dir = new Vector2(1, 0); break;
                case Key.Tab: tab = true; break;
                case Key.Enter:
                case Key.KeypadEnter:
                case Key.Space:
                    if (e.Kind == InputEventKind.KeyDown && !input.KeyHeld(Key.LeftAlt) && !input.KeyHeld(Key.RightAlt)) Activate();
                    continue;
                default: continue;
            }
            if (_selected is Slider slider && dir.X != 0)
            {
                // Left and Right set a selected slider, in tenths of its range.
                slider.Value += dir.X * (slider.WholeNumbers ? 1f : (slider.MaxValue - slider.MinValue) * 0.1f);
                dir = default;
                continue;
            }
            var next = tab ? Step(back ? -1 : 1) : dir != default ? Toward(dir) : null;
            if (next != null) _selected = next;
            tab = false; dir = default;
        }
    }

    void Activate()
    {
        var s = KeyboardSelection;
        if (s == null) return;
        switch (s)
        {
            case Button b: b.Click(); break;
            case Toggle t: t.IsOn = !t.IsOn; break;
        }
    }

    /// <summary>Visible, pressable and not covered by something on top (a panel opened over a menu).</summary>
    bool Reachable(Selectable s) => s.IsInteractable && OnTop(s, navigable: true);

    /// <summary>The laid-out field whose <see cref="InputField.NextField"/> is <paramref name="field"/>.</summary>
    internal InputField? FieldBefore(InputField field)
    {
        for (int i = 0; i < _hitCount; i++)
            if (_hits[i].Object.GetComponent<InputField>() is { } f && f != field && f.NextField == field) return f;
        return null;
    }

    /// <summary>Laid out by the latest pass, but a click at its centre would land on something drawn over it.</summary>
    bool Covered(Selectable s)
    {
        if (s.GetComponent<UIRect>() is not { } r || r.LayoutFrame != _layoutFrame) return false;
        for (int i = _hitCount - 1; i >= 0; i--)
            if (_hits[i].Object == s.SceneObject) return HandlerFor(HitTest(_hits[i].Rect.Center)) != s.SceneObject;
        return false;
    }

    /// <summary>The control is laid out and a click at its centre would reach it.</summary>
    bool OnTop(Selectable s, bool navigable = false)
    {
        for (int i = _hitCount - 1; i >= 0; i--)
        {
            ref var h = ref _hits[i];
            if (h.Object != s.SceneObject) continue;
            return (!navigable || h.Navigable) && HandlerFor(HitTest(h.Rect.Center)) == s.SceneObject;
        }
        return false;
    }

    Selectable? At(int hit) => _hits[hit].Navigable && _hits[hit].Object.GetComponent<Selectable>() is { } s && Reachable(s) ? s : null;

    /// <summary>Tab order: the order the controls are laid out in.</summary>
    Selectable? Step(int by)
    {
        int start = -1, n = _hitCount;
        for (int i = 0; i < n; i++) if (_selected != null && _hits[i].Object == _selected.SceneObject) { start = i; break; }
        for (int k = 1; k <= n; k++)
        {
            int i = start < 0 ? (by > 0 ? k - 1 : n - k) : ((start + by * k) % n + n) % n;
            if (At(i) is { } s) return s;
        }
        return null;
    }

    /// <summary>The nearest control in a direction (window axes, y down), or the first one when none is selected.</summary>
    Selectable? Toward(Vector2 dir)
    {
        if (_selected == null) return Step(1);
        var fromRect = RectOf(_selected);
        var from = fromRect.Center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _hitCount; i++)
        {
            if (At(i) is not { } s || s == _selected) continue;
            var r = _hits[i].Rect;
            var d = r.Center - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            // Controls in the same row (or column) come first, nearest first; others by distance, off-axis weighing
            // double. Left and Right stay in their row.
            bool inLine = dir.X != 0 ? r.Y < fromRect.Bottom && r.Bottom > fromRect.Y : r.X < fromRect.Right && r.Right > fromRect.X;
            if (!inLine && dir.X != 0) continue;
            float score = inLine ? along : 100000f + along + across * 2f;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    RectF RectOf(Selectable s) => s.GetComponent<UIRect>()?.ScreenRect ?? default;

    // ================================================================================================
    // Queries for automated play
    // ================================================================================================

    /// <summary>Active UI objects of the laid-out canvases, depth-first in draw order, that match <paramref name="name"/>.</summary>
    public SceneObject? FindByName(string name)
    {
        for (int i = 0; i < _sortedCount; i++)
        {
            var c = _sorted[i];
            if (!c.IsLive() || !c.IsActiveAndEnabled || !c.IsRoot) continue;
            var found = Find(c.SceneObject, name);
            if (found != null) return found;
        }
        return null;
    }

    static SceneObject? Find(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var k in o.Transform.ChildList)
        {
            var f = Find(k.SceneObject, name);
            if (f != null) return f;
        }
        return null;
    }
}
