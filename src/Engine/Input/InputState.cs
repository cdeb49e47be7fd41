using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// The raw input of one world. The backend (or a test) writes the device state with the feeders at any time
/// between frames; <see cref="World.Step"/> calls <see cref="BeginFrame"/> first thing, which turns what was
/// fed into this frame's view: held flags, one-frame pressed/released edges, pointer delta, touch phases,
/// typed text and scroll. Positions are stored as devices report them: pixels, origin top-left, y down.
/// Steady frames allocate nothing (typing allocates the frame's input string only when something was typed).
/// </summary>
public sealed class InputState
{
    public const int MaxTouches = 10;
    const int MaxTypedPerFrame = 256;
    const int MaxEventsPerFrame = 512;
    const int KeyCount = (int)Key.Count;

    /// <summary>Rate (units per second) at which the keyboard axes move toward their target, and fall back to 0.</summary>
    public float AxisSensitivity = 3f, AxisGravity = 3f;
    /// <summary>Pixels of mouse movement per unit of the "Mouse X"/"Mouse Y" axes are divided by this: 0.1 per pixel.</summary>
    public float MouseAxisScale = 0.1f;

    /// <summary>Frames begun so far; virtual-button edges are stamped with it.</summary>
    public long Frame { get; private set; }

    // ---- pointer ---------------------------------------------------------------------------------
    Vector2 _pointer, _prevPointer, _pointerDelta;
    bool _hasPointer, _hasPrevPointer;
    readonly bool[] _mouseHeld = new bool[MouseButton.Count];
    readonly bool[] _mouseDownPending = new bool[MouseButton.Count], _mouseUpPending = new bool[MouseButton.Count];
    readonly bool[] _mouseDown = new bool[MouseButton.Count], _mouseUp = new bool[MouseButton.Count];

    // ---- keys ------------------------------------------------------------------------------------
    readonly bool[] _keyHeld = new bool[KeyCount];
    readonly bool[] _keyDownPending = new bool[KeyCount], _keyUpPending = new bool[KeyCount], _keyRepeatPending = new bool[KeyCount];
    readonly bool[] _keyDown = new bool[KeyCount], _keyUp = new bool[KeyCount], _keyRepeat = new bool[KeyCount];
    bool _anyKeyDown;

    // ---- touches ---------------------------------------------------------------------------------
    readonly TouchPoint[] _fed = new TouchPoint[MaxTouches];
    int _fedCount;
    readonly TouchPoint[] _prevTouches = new TouchPoint[MaxTouches];
    int _prevCount;
    // This frame's touches (current ones, then those that lifted since the last frame), top-left origin.
    readonly Touch[] _touches = new Touch[MaxTouches * 2];
    int _touchCount;

    // ---- "Fire1" ---------------------------------------------------------------------------------
    bool _fire1Held, _fire1Prev, _fire1Down, _fire1Up;

    // ---- events in order ---------------------------------------------------------------------------
    readonly InputEvent[] _pendingEvents = new InputEvent[MaxEventsPerFrame];
    int _pendingEventCount;
    readonly InputEvent[] _events = new InputEvent[MaxEventsPerFrame];
    int _eventCount;

    // ---- text and scroll -------------------------------------------------------------------------
    readonly char[] _pendingChars = new char[MaxTypedPerFrame];
    int _pendingCount;
    readonly char[] _chars = new char[MaxTypedPerFrame];
    int _charCount;
    string _inputString = "";
    Vector2 _pendingScroll, _scroll;

    // ---- touch-input layer -----------------------------------------------------------------------
    float _hSmooth, _vSmooth;
    readonly Dictionary<string, VirtualButton> _virtualButtons = new(StringComparer.Ordinal);
    readonly Dictionary<string, VirtualAxis> _virtualAxes = new(StringComparer.Ordinal);
    readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    // ================================================================================================
    // Feeders (backend, tests)
    // ================================================================================================

    /// <summary>Mouse position in window pixels, origin top-left, y down.</summary>
    public void SetPointer(float x, float y)
    {
        if (float.IsNaN(x) || float.IsNaN(y)) return;
        _pointer = new Vector2(x, y);
        _hasPointer = true;
    }

    /// <summary>Button 0 left, 1 right, 2 middle (see <see cref="MouseButton"/>).</summary>
    public void SetMouseButton(int button, bool down)
    {
        if ((uint)button >= MouseButton.Count)
            throw new ArgumentOutOfRangeException(nameof(button), button, "mouse buttons are 0 (left), 1 (right) and 2 (middle)");
        if (_mouseHeld[button] == down) return;
        _mouseHeld[button] = down;
        if (down) _mouseDownPending[button] = true; else _mouseUpPending[button] = true;
        Queue(new InputEvent(down ? InputEventKind.MouseDown : InputEventKind.MouseUp, button: button));
    }

    public void SetKey(Key key, bool down)
    {
        int k = KeyIndex(key);
        if (k <= 0) return;
        if (!down) _stale[k] = false;
        if (_keyHeld[k] == down) return;
        _keyHeld[k] = down;
        if (down) _keyDownPending[k] = true; else _keyUpPending[k] = true;
        Queue(new InputEvent(down ? InputEventKind.KeyDown : InputEventKind.KeyUp, key));
    }

    /// <summary>A press of a key that may already be up again, or pressed again (the device's press queue):
    /// each call counts as one more press this frame. The held flag is left down; <see cref="SetKey"/> lifts it.</summary>
    public void PressKey(Key key)
    {
        int k = KeyIndex(key);
        if (k <= 0) return;
        if (_keyHeld[k]) SetKey(key, false);
        SetKey(key, true);
    }

    /// <summary>The device's auto-repeat of a held key (text editing uses it, e.g. a held Backspace).</summary>
    public void SetKeyRepeat(Key key)
    {
        int k = KeyIndex(key);
        if (k <= 0 || !_keyHeld[k]) return;
        _keyRepeatPending[k] = true;
        Queue(new InputEvent(InputEventKind.KeyRepeat, key));
    }

    /// <summary>A character typed since the last frame. Control characters are ignored: editing keys come through <see cref="SetKey"/>.</summary>
    public void TypeChar(char c)
    {
        if (char.IsControl(c) || _pendingCount >= MaxTypedPerFrame || IsStale(c)) return;
        _pendingChars[_pendingCount++] = c;
        Queue(new InputEvent(InputEventKind.Char, c: c));
    }

    void Queue(in InputEvent e)
    {
        // A flood beyond the cap keeps the held flags right; only the extra events are dropped.
        if (_pendingEventCount < MaxEventsPerFrame) _pendingEvents[_pendingEventCount++] = e;
    }

    /// <summary>The fingers now on the screen, positions top-left origin. At most <see cref="MaxTouches"/>; a repeated finger id keeps its first entry.</summary>
    public void SetTouches(ReadOnlySpan<TouchPoint> touches)
    {
        _fedCount = 0;
        foreach (var t in touches) AddTouch(t.FingerId, t.Position.X, t.Position.Y);
    }

    public void ClearTouches() => _fedCount = 0;

    public void AddTouch(int fingerId, float x, float y)
    {
        if (_fedCount >= MaxTouches || fingerId < 0 || float.IsNaN(x) || float.IsNaN(y)) return;
        for (int i = 0; i < _fedCount; i++) if (_fed[i].FingerId == fingerId) return;
        _fed[_fedCount++] = new TouchPoint(fingerId, x, y);
    }

    /// <summary>Wheel movement since the last frame (y positive away from the user).</summary>
    public void AddScroll(float dx, float dy) => _pendingScroll += new Vector2(dx, dy);

    /// <summary>Lets go of every key, button and finger (the window lost focus), so nothing stays stuck down.</summary>
    public void ReleaseAll()
    {
        for (int b = 0; b < MouseButton.Count; b++) SetMouseButton(b, false);
        for (int k = 1; k < KeyCount; k++) SetKey((Key)k, false);
        _fedCount = 0;
    }

    /// <summary>
    /// This frame's key presses, releases, repeats and typed characters reach no one after this call: something in
    /// front of the game (a full-screen ad) took them. Keys held stay held; mouse events are kept.
    /// </summary>
    public void DropKeys()
    {
        Array.Clear(_keyDown);
        Array.Clear(_keyUp);
        Array.Clear(_keyRepeat);
        _anyKeyDown = _mouseDown[0] || _mouseDown[1] || _mouseDown[2];
        _charCount = 0;
        _inputString = "";
        int kept = 0;
        for (int i = 0; i < _eventCount; i++)
            if (_events[i].Kind is InputEventKind.MouseDown or InputEventKind.MouseUp) _events[kept++] = _events[i];
        _eventCount = kept;
    }

    static int KeyIndex(Key key)
    {
        int k = (int)key;
        if ((uint)k >= KeyCount) throw new ArgumentOutOfRangeException(nameof(key), key, "not a key");
        return k;
    }

    // ================================================================================================
    // Frame protocol
    // ================================================================================================

    /// <summary>Turns what was fed since the last frame into this frame's state. <see cref="World.Step"/> calls it before anything else runs.</summary>
    public void BeginFrame(float unscaledDt)
    {
        Frame++;

        for (int b = 0; b < MouseButton.Count; b++)
        {
            _mouseDown[b] = _mouseDownPending[b];
            _mouseUp[b] = _mouseUpPending[b];
            _mouseDownPending[b] = _mouseUpPending[b] = false;
        }

        bool any = false;
        for (int k = 1; k < KeyCount; k++)
        {
            bool d = _keyDownPending[k];
            _keyDown[k] = d;
            _keyUp[k] = _keyUpPending[k];
            _keyRepeat[k] = _keyRepeatPending[k];
            _keyDownPending[k] = _keyUpPending[k] = _keyRepeatPending[k] = false;
            any |= d;
        }
        _anyKeyDown = any || _mouseDown[0] || _mouseDown[1] || _mouseDown[2];

        if (_mouseDown[0]) _leftPressX = _pointer.X;
        if (_hasPointer)
        {
            _pointerDelta = _hasPrevPointer ? _pointer - _prevPointer : Vector2.Zero;
            _prevPointer = _pointer;
            _hasPrevPointer = true;
        }
        else _pointerDelta = Vector2.Zero;

        BuildTouches();

        bool held = _mouseHeld[0] || _fedCount > 0;
        // A click that went down and up between two frames still counts once each way.
        bool quickTap = !held && !_fire1Prev && _mouseDown[0];
        _fire1Down = (held && !_fire1Prev) || quickTap;
        _fire1Up = (!held && _fire1Prev) || quickTap;
        _fire1Held = held;
        _fire1Prev = held;

        Array.Copy(_pendingEvents, _events, _pendingEventCount);
        _eventCount = _pendingEventCount;
        _pendingEventCount = 0;

        _charCount = _pendingCount;
        Array.Copy(_pendingChars, _chars, _pendingCount);
        _pendingCount = 0;
        _inputString = _charCount == 0 ? "" : new string(_chars, 0, _charCount);

        _scroll = _pendingScroll;
        _pendingScroll = Vector2.Zero;

        float dt = unscaledDt > 0 && !float.IsNaN(unscaledDt) ? unscaledDt : 0;
        _hSmooth = SmoothAxis(_hSmooth, RawHorizontal, dt);
        _vSmooth = SmoothAxis(_vSmooth, RawVertical, dt);
    }

    void BuildTouches()
    {
        _touchCount = 0;
        for (int i = 0; i < _fedCount; i++)
        {
            var f = _fed[i];
            int p = IndexOf(_prevTouches, _prevCount, f.FingerId);
            var t = new Touch { FingerId = f.FingerId, Position = f.Position, Phase = TouchPhase.Began };
            if (p >= 0)
            {
                t.DeltaPosition = f.Position - _prevTouches[p].Position;
                t.Phase = t.DeltaPosition == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            _touches[_touchCount++] = t;
        }
        // Fingers that lifted stay in the list for one frame as ended, after the current ones.
        for (int i = 0; i < _prevCount; i++)
        {
            var p = _prevTouches[i];
            if (IndexOf(_fed, _fedCount, p.FingerId) >= 0) continue;
            _touches[_touchCount++] = new Touch { FingerId = p.FingerId, Position = p.Position, Phase = TouchPhase.Ended };
        }
        Array.Copy(_fed, _prevTouches, _fedCount);
        _prevCount = _fedCount;
    }

    static int IndexOf(TouchPoint[] list, int count, int finger)
    {
        for (int i = 0; i < count; i++) if (list[i].FingerId == finger) return i;
        return -1;
    }

    float SmoothAxis(float current, float raw, float dt)
    {
        if (raw == 0) return Mathf.MoveTowards(current, 0, AxisGravity * dt);
        // Reversing direction snaps through zero, as players expect from a keyboard.
        if (current != 0 && MathF.Sign(current) != MathF.Sign(raw)) current = 0;
        return Mathf.MoveTowards(current, raw, AxisSensitivity * dt);
    }

    // ================================================================================================
    // Reading (top-left origin; the static Input facade flips y for scripts)
    // ================================================================================================

    public bool HasPointer => _hasPointer;
    /// <summary>Mouse position, origin top-left, y down.</summary>
    public Vector2 PointerPosition => _pointer;
    /// <summary>Mouse movement since the last frame, y down.</summary>
    public Vector2 PointerDelta => _pointerDelta;
    public Vector2 Scroll => _scroll;

    public bool MouseHeld(int button) => (uint)button < MouseButton.Count && _mouseHeld[button];
    public bool MousePressed(int button) => (uint)button < MouseButton.Count && _mouseDown[button];
    public bool MouseReleased(int button) => (uint)button < MouseButton.Count && _mouseUp[button];

    public bool KeyHeld(Key k) => (uint)k < KeyCount && _keyHeld[(int)k];
    public bool KeyPressed(Key k) => (uint)k < KeyCount && _keyDown[(int)k];
    public bool KeyReleased(Key k) => (uint)k < KeyCount && _keyUp[(int)k];
    /// <summary>Pressed this frame, or auto-repeated while held.</summary>
    public bool KeyPressedOrRepeated(Key k) => (uint)k < KeyCount && (_keyDown[(int)k] || _keyRepeat[(int)k]);
    public bool AnyKeyPressed => _anyKeyDown;

    public bool Fire1Held => _fire1Held;
    public bool Fire1Pressed => _fire1Down;
    public bool Fire1Released => _fire1Up;

    /// <summary>This frame's touches: the fingers down, then those that lifted since the last frame (phase Ended).</summary>
    public int TouchCount => _touchCount;
    /// <summary>A touch with its position top-left origin.</summary>
    public ref readonly Touch TouchAt(int index)
    {
        if ((uint)index >= (uint)_touchCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {_touchCount} touches");
        return ref _touches[index];
    }

    public ReadOnlySpan<char> TypedChars => _chars.AsSpan(0, _charCount);
    /// <summary>This frame's presses, releases, repeats and characters, in the order they happened.</summary>
    public ReadOnlySpan<InputEvent> Events => _events.AsSpan(0, _eventCount);

    /// <summary>How many times the key went down this frame (a fast typist's repeated letter, four quick Backspaces).</summary>
    public int KeyPressCount(Key k) => Count(InputEventKind.KeyDown, k, -1);
    /// <summary>How many times the button went down this frame (several clicks inside one frame count each).</summary>
    public int MousePressCount(int button) => Count(InputEventKind.MouseDown, Key.None, button);

    int Count(InputEventKind kind, Key key, int button)
    {
        int n = 0;
        for (int i = 0; i < _eventCount; i++)
        {
            ref readonly var e = ref _events[i];
            if (e.Kind == kind && e.Key == key && e.Button == button) n++;
        }
        return n;
    }
    public string InputString => _inputString;

    // ---- axes and named buttons -------------------------------------------------------------------

    float RawHorizontal => KeysTyping ? 0f : (KeyHeld(Key.D) || KeyHeld(Key.Right) ? 1f : 0f) - (KeyHeld(Key.A) || KeyHeld(Key.Left) ? 1f : 0f);
    float RawVertical => KeysTyping ? 0f : (KeyHeld(Key.W) || KeyHeld(Key.Up) ? 1f : 0f) - (KeyHeld(Key.S) || KeyHeld(Key.Down) ? 1f : 0f);

    /// <summary>Keyboard (smoothed) plus on-screen controls, clamped to -1..1 for the stick axes.</summary>
    public float Axis(string name)
    {
        switch (name)
        {
            case "Horizontal": return Mathf.Clamp(_hSmooth + VirtualAxisValue(name), -1f, 1f);
            case "Vertical": return Mathf.Clamp(_vSmooth + VirtualAxisValue(name), -1f, 1f);
            case "Mouse X": return MouseLook.X * MouseAxisScale + VirtualAxisValue(name);
            case "Mouse Y": return -MouseLook.Y * MouseAxisScale + VirtualAxisValue(name);
            case "Mouse ScrollWheel": return _scroll.Y * MouseAxisScale + VirtualAxisValue(name);
        }
        if (_virtualAxes.ContainsKey(name)) return VirtualAxisValue(name);
        WarnOnce(name, "axis");
        return 0f;
    }

    /// <summary>The keyboard part without smoothing.</summary>
    public float AxisRaw(string name) => name switch
    {
        "Horizontal" => Mathf.Clamp(RawHorizontal + VirtualAxisValue(name), -1f, 1f),
        "Vertical" => Mathf.Clamp(RawVertical + VirtualAxisValue(name), -1f, 1f),
        _ => Axis(name),
    };

    /// <summary>
    /// Mouse movement that counts as looking: with the right button held, or the left one pressed outside the UI
    /// on the right part of the window (past <see cref="LookAreaStart"/> of its width), where a finger would turn
    /// the camera; the left part belongs to the stick. The frame of the press does not count: a pointer that jumped
    /// there (a tap on a touch screen, a bot) starts its drag where it landed.
    /// </summary>
    Vector2 MouseLook => (_mouseHeld[1] && !_mouseDown[1]) || (_mouseHeld[0] && !_mouseDown[0] && !LeftPressStartedOnUI && _leftPressX > ScreenWidth * LookAreaStart)
        ? _pointerDelta : Vector2.Zero;

    /// <summary>Share of the window's width, from the left, where a left drag does not look round.</summary>
    public float LookAreaStart = 0.4f;
    /// <summary>Window width in pixels, kept up to date by the world.</summary>
    public float ScreenWidth;
    float _leftPressX;

    /// <summary>Set by the UI system: the current left press began over a UI element.</summary>
    internal bool LeftPressStartedOnUI;

    /// <summary>Set by the UI system while a text field has the keyboard: the stick keys and Shift type, they do not walk.</summary>
    internal bool KeysTyping;

    /// <summary>Set by the UI system: a text field had the keyboard at some point this frame (it may have let it go on Enter).</summary>
    internal bool KeysTypedThisFrame;

    /// <summary>This frame's keys went to a text field: Space, Enter and the rest press nothing else.</summary>
    public bool KeysTakenByText => KeysTyping || KeysTypedThisFrame;

    // Keys held down when a text field took the keyboard (W still held as a walk ends at a form): their
    // auto-repeated characters type nothing until the key is let go.
    readonly bool[] _stale = new bool[KeyCount];

    /// <summary>A text field takes the keyboard: keys held now type nothing until released, this frame's characters of theirs included.</summary>
    internal void BeginTyping()
    {
        bool any = false;
        for (int k = 1; k < KeyCount; k++) { _stale[k] = _keyHeld[k]; any |= _keyHeld[k]; }
        if (!any) return;
        int n = 0;
        for (int i = 0; i < _charCount; i++) if (!IsStale(_chars[i])) _chars[n++] = _chars[i];
        if (n != _charCount)
        {
            _charCount = n;
            _inputString = n == 0 ? "" : new string(_chars, 0, n);
        }
        int e = 0;
        for (int i = 0; i < _eventCount; i++)
            if (_events[i].Kind != InputEventKind.Char || !IsStale(_events[i].Char)) _events[e++] = _events[i];
        _eventCount = e;
    }

    bool IsStale(char c)
    {
        var key = c switch
        {
            >= 'a' and <= 'z' => Key.A + (c - 'a'),
            >= 'A' and <= 'Z' => Key.A + (c - 'A'),
            >= '0' and <= '9' => Key.D0 + (c - '0'),
            ' ' => Key.Space,
            _ => Key.None,
        };
        return key != Key.None && _stale[(int)key];
    }

    long _arrowsClaimed = long.MinValue / 2;

    /// <summary>A walking character takes the arrow keys this frame and the next, so they do not move a menu highlight too.</summary>
    public void ClaimArrowKeys() => _arrowsClaimed = Frame;
    public bool ArrowKeysClaimed => Frame - _arrowsClaimed <= 1;

    public bool ButtonHeld(string name) => NamedButton(name, Edge.Held);
    public bool ButtonPressed(string name) => NamedButton(name, Edge.Down);
    public bool ButtonReleased(string name) => NamedButton(name, Edge.Up);

    enum Edge { Held, Down, Up }

    /// <summary>A named button: its keys or mouse button, or any on-screen control on that name.</summary>
    bool NamedButton(string name, Edge edge)
    {
        bool device;
        switch (name)
        {
            case "Fire1": device = edge switch { Edge.Held => _fire1Held, Edge.Down => _fire1Down, _ => _fire1Up }; break;
            case "Fire2": device = edge switch { Edge.Held => _mouseHeld[1], Edge.Down => _mouseDown[1], _ => _mouseUp[1] }; break;
            case "Jump": device = KeyAt(Key.Space, edge); break;
            case "Run": device = !KeysTyping && (KeyAt(Key.LeftShift, edge) || KeyAt(Key.RightShift, edge)); break;
            case "Submit": device = KeyAt(Key.Enter, edge) || KeyAt(Key.KeypadEnter, edge); break;
            case "Cancel": device = KeyAt(Key.Escape, edge); break;
            default: return KnownVirtual(name) && VirtualAt(name, edge);
        }
        return device || VirtualAt(name, edge);
    }

    bool KeyAt(Key k, Edge edge) => edge switch { Edge.Held => KeyHeld(k), Edge.Down => KeyPressed(k), _ => KeyReleased(k) };

    // ---- on-screen controls ------------------------------------------------------------------------

    sealed class VirtualButton { public int Held; public long DownFrame = -1, UpFrame = -1; }
    sealed class VirtualAxis { public float Value; public float Delta; public long DeltaFrame = -1; }

    VirtualButton Button(string name)
    {
        if (!_virtualButtons.TryGetValue(name, out var b)) _virtualButtons[name] = b = new VirtualButton();
        return b;
    }

    VirtualAxis AxisSlot(string name)
    {
        if (!_virtualAxes.TryGetValue(name, out var a)) _virtualAxes[name] = a = new VirtualAxis();
        return a;
    }

    /// <summary>Makes a name known to the layer without pressing it (an on-screen button being enabled).</summary>
    public void RegisterVirtualButton(string name) => Button(name);
    public void RegisterVirtualAxis(string name) => AxisSlot(name);

    /// <summary>An on-screen control presses a named button. Presses are counted, so two controls on one name release together.</summary>
    public void PressVirtualButton(string name)
    {
        var b = Button(name);
        if (b.Held++ == 0) b.DownFrame = Frame;
    }

    public void ReleaseVirtualButton(string name)
    {
        var b = Button(name);
        if (b.Held == 0) return;
        if (--b.Held == 0) b.UpFrame = Frame;
    }

    /// <summary>A level axis (a stick): holds its value until set again.</summary>
    public void SetVirtualAxis(string name, float value) => AxisSlot(name).Value = float.IsNaN(value) ? 0 : value;

    /// <summary>A movement axis (a look pad): counts for this frame only.</summary>
    public void AddVirtualAxisDelta(string name, float delta)
    {
        var a = AxisSlot(name);
        if (a.DeltaFrame != Frame) { a.Delta = 0; a.DeltaFrame = Frame; }
        if (!float.IsNaN(delta)) a.Delta += delta;
    }

    float VirtualAxisValue(string name)
    {
        if (!_virtualAxes.TryGetValue(name, out var a)) return 0f;
        return a.Value + (a.DeltaFrame == Frame ? a.Delta : 0f);
    }

    bool VirtualAt(string name, Edge edge) => _virtualButtons.TryGetValue(name, out var b)
        && edge switch { Edge.Held => b.Held > 0, Edge.Down => b.DownFrame == Frame, _ => b.UpFrame == Frame };

    bool KnownVirtual(string name)
    {
        if (_virtualButtons.ContainsKey(name)) return true;
        WarnOnce(name, "button");
        return false;
    }

    void WarnOnce(string name, string kind)
    {
        if (_warned.Add(name)) Log.Warning($"input {kind} '{name}' is not defined; it reads as {(kind == "axis" ? "0" : "not pressed")}");
    }
}
