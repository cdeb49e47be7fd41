using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>How an immediate-mode control looks this frame.</summary>
public enum GuiState : byte { Normal, Hovered, Pressed, Label }

/// <summary>One control to draw, in window pixels.</summary>
public struct GuiItem
{
    public RectF Rect;
    public string Text;
    public GuiState State;
}

/// <summary>
/// An immediate-mode GUI for debug tools: a script calls <see cref="Button"/> every frame from its update, with a
/// rect in reference pixels, and gets true in the frame a click on it ends. Reference pixels are a tall phone's
/// screen (<see cref="Reference"/>), scaled uniformly to fit the window and centred in it. Nothing is kept
/// between frames but the press; the controls drawn are the ones asked for this frame. While a full-screen ad
/// covers the game the controls are neither drawn nor pressed.
/// </summary>
public sealed class ImmediateGui : IWorldSystem
{
    /// <summary>The screen the rects are written for: a tall phone, wide enough for a column of buttons at x = 700.</summary>
    public Vector2 Reference = new(1280f, 1600f);

    readonly World _world;
    GuiItem[] _items = new GuiItem[32];
    int _count;
    Vector2 _pointer, _pressAt;
    bool _held, _released;
    long _frame = -1;

    ImmediateGui(World world) { _world = world; }

    /// <summary>The GUI of a world, made on first use.</summary>
    public static ImmediateGui Of(World world) => world.GetSystem<ImmediateGui>() ?? world.AddSystem(new ImmediateGui(world));

    /// <summary>This frame's controls, in the order they were asked for.</summary>
    public ReadOnlySpan<GuiItem> DrawList => _items.AsSpan(0, _count);

    /// <summary>The window area the reference screen is fitted into: the window less any banner strips.</summary>
    RectF Area
    {
        get
        {
            var ads = _world.GetSystem<AdScreen>();
            float top = ads?.TopInset ?? 0f, bottom = ads?.BottomInset ?? 0f;
            return new RectF(0, top, _world.Platform.ScreenWidth, MathF.Max(1f, _world.Platform.ScreenHeight - top - bottom));
        }
    }

    /// <summary>Window pixels per reference pixel.</summary>
    public float Scale
    {
        get { var a = Area; return MathF.Min(a.Width / Reference.X, a.Height / Reference.Y); }
    }

    /// <summary>A rect in reference pixels, in window pixels.</summary>
    public RectF ToWindow(RectF reference)
    {
        var a = Area;
        float s = MathF.Min(a.Width / Reference.X, a.Height / Reference.Y);
        float ox = a.X + (a.Width - Reference.X * s) * 0.5f, oy = a.Y + (a.Height - Reference.Y * s) * 0.5f;
        return new RectF(ox + reference.X * s, oy + reference.Y * s, reference.Width * s, reference.Height * s);
    }

    bool Covered => _world.GetSystem<AdScreen>() is { CoversGame: true };

    public void PreUpdate() => BeginFrame();

    void BeginFrame()
    {
        if (_frame == _world.Input.Frame) return;
        _frame = _world.Input.Frame;
        _count = 0;
        var input = _world.Input;
        _pointer = input.PointerPosition;
        if (input.MousePressed(0)) _pressAt = _pointer;
        _released = input.MouseReleased(0) && _held;
        _held = input.MouseHeld(0) || (input.MousePressed(0) && !input.MouseReleased(0));
    }

    /// <summary>Draws a button this frame; true in the frame a click that began on it is let go on it.</summary>
    public bool Button(RectF reference, string text)
    {
        BeginFrame();
        if (Covered) return false;
        var r = ToWindow(reference);
        bool over = _world.Input.HasPointer && r.Contains(_pointer);
        bool pressedHere = r.Contains(_pressAt);
        Add(r, text, over && _held && pressedHere ? GuiState.Pressed : over ? GuiState.Hovered : GuiState.Normal);
        return _released && over && pressedHere;
    }

    /// <summary>Draws a line of text this frame.</summary>
    public void Label(RectF reference, string text)
    {
        BeginFrame();
        if (!Covered) Add(ToWindow(reference), text, GuiState.Label);
    }

    void Add(RectF r, string text, GuiState state)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = new GuiItem { Rect = r, Text = text ?? "", State = state };
    }
}
