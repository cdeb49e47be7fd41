/*
 * Builds a canvas with keyboard navigation on, places controls by position, sends one key per
 * frame, and checks which control has the focus and which buttons were clicked. Add makes a button
 * that records its name in the shared click list; Press sends a key and returns the name of the
 * focused control. Focus carries over from one Press to the next, so each expected name depends on
 * the calls before it. Every test steps once after building its menu, before the first key.
 */
using System.Numerics;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Input;

/// <summary>Menus worked from the keyboard: arrows and Tab move a focus, Enter and Space press what it is on.</summary>
public sealed class MenuKeysTests : IDisposable
{
    const float Frame = 1 / 60f;
    readonly World _world = new(new NullPlatform());
    readonly Canvas _canvas;
    readonly List<string> _clicks = new();

    public MenuKeysTests()
    {
        _canvas = new SceneObject("Menu", _world).AddComponent<Canvas>();
        _canvas.KeyboardNavigation = true;
    }

    public void Dispose() => _world.Dispose();

    Button Add(string name, float x, float y, SceneObject? parent = null)
    {
        var o = new SceneObject(name, _world);
        o.Transform.SetParent((parent ?? _canvas.SceneObject).Transform);
        var r = o.AddComponent<UIRect>();
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(200, 60);
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        b.OnClick.AddListener(() => _clicks.Add(name));
        return b;
    }

    /// <summary>
    /// The key goes down and up before the single step, so this relies on the input keeping a press
    /// shorter than a frame. Returns null when no control has the focus.
    /// </summary>
    string? Press(Key key)
    {
        _world.Input.PressKey(key);
        _world.Input.SetKey(key, false);
        _world.Step(Frame);
        return UISystem.Of(_world).KeyboardSelection?.SceneObject.Name;
    }

    [Fact]
    public void Arrows_and_Tab_move_between_controls_and_Enter_or_Space_press_them()
    {
        // Larger y is lower on the screen: Play is the top row, Doctors and Settings share the
        // middle one, and Quit is at the bottom.
        Add("Play", 0, -100);
        Add("Doctors", -120, 0);
        Add("Settings", 120, 0);
        Add("Quit", 0, 100);
        _world.Step(Frame);

        // Nothing has the focus yet, so the first arrow only picks a starting control.
        Assert.Equal("Play", Press(Key.Down));
        // Doctors and Settings are equally far from Play; the left one, also added first, is
        // expected.
        Assert.Equal("Doctors", Press(Key.Down));
        Assert.Equal("Settings", Press(Key.Right));
        // There is nothing further right, so the focus stays. Tab, in contrast, wraps from the
        // last control to the first.
        Assert.Equal("Settings", Press(Key.Right));
        Assert.Equal("Quit", Press(Key.Down));
        Assert.Equal("Play", Press(Key.Tab));
        Press(Key.Enter);
        Press(Key.Down);
        Press(Key.Space);
        Assert.Equal(new[] { "Play", "Doctors" }, _clicks);

        // A click hands the menu back to the mouse: the focus ring goes.
        _world.Input.SetPointer(5, 5);
        _world.Input.SetMouseButton(0, true);
        _world.Step(Frame);
        _world.Input.SetMouseButton(0, false);
        _world.Step(Frame);
        Assert.Null(UISystem.Of(_world).KeyboardSelection);
    }

    [Fact]
    public void A_panel_on_top_keeps_the_keys_to_itself_and_a_slider_takes_left_and_right()
    {
        Add("Play", 0, -100);
        var panel = new SceneObject("Panel", _world);
        panel.Transform.SetParent(_canvas.Transform);
        // The panel covers the whole canvas and comes after Play among its children, so it lies on
        // top and Play must be out of reach.
        panel.AddComponent<UIRect>().Stretch();
        panel.AddComponent<Image>();
        var so = new SceneObject("Music", _world);
        so.Transform.SetParent(panel.Transform);
        so.AddComponent<UIRect>().SizeDelta = new Vector2(300, 40);
        var slider = so.AddComponent<Slider>();
        slider.Value = 0.5f;
        Add("Done", 0, 100, panel);
        _world.Step(Frame);

        Assert.Equal("Music", Press(Key.Down));
        // One press moves the slider by 0.1, from 0.5 to 0.6, and keeps the focus on it.
        Press(Key.Right);
        Assert.Equal(0.6f, slider.Value, 3);
        Assert.Equal("Done", Press(Key.Down));
        Assert.Equal("Music", Press(Key.Up));
        // Tab cycles inside the panel only: Music, Done, then Music again, without stopping at
        // Play.
        Assert.Equal("Done", Press(Key.Tab));
        Assert.Equal("Music", Press(Key.Tab));

        // This hides the focused slider as well, so the next arrow has to find a control that is
        // still shown.
        panel.SetActive(false);
        Assert.Equal("Play", Press(Key.Up));
    }

    [Fact]
    public void A_canvas_without_keyboard_navigation_leaves_the_arrows_and_Space_to_play()
    {
        _canvas.KeyboardNavigation = false;
        Add("Home", 0, 0);
        _world.Step(Frame);
        // Home is the only control and would be an easy pick, yet the arrow must select nothing
        // and Space must not click it.
        Assert.Null(Press(Key.Down));
        Press(Key.Space);
        Assert.Empty(_clicks);
    }
}
