/*
 * Checks who gets a key when walking, text fields and menu navigation all want it. Each test puts
 * controls on a canvas with keyboard navigation on, sets keys on the world's input and steps the
 * world. It then reads the walking axes, the field's text or the highlighted control. Keys set
 * with `SetKey` stay down across steps until released, and the tests build on that.
 */
using System.Numerics;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Input;

/// <summary>The walking keys share the keyboard with menus and text fields: each key does one job at a time.</summary>
public sealed class WalkingKeysTests : IDisposable
{
    const float Frame = 1 / 60f;
    readonly World _world = new(new NullPlatform());
    readonly SceneObject _canvas;

    public WalkingKeysTests()
    {
        _canvas = new SceneObject("Canvas", _world);
        _canvas.AddComponent<Canvas>().KeyboardNavigation = true;
    }

    public void Dispose() => _world.Dispose();

    InputState In => _world.Input;

    /// <summary>
    /// Type-specific set-up is limited to the `Image` a button gets before its `Button` component;
    /// an input field goes on the bare rect.
    /// </summary>
    T Control<T>(string name, float y) where T : Component, new()
    {
        var o = new SceneObject(name, _world);
        o.Transform.SetParent(_canvas.Transform);
        var r = o.AddComponent<UIRect>();
        r.AnchoredPosition = new Vector2(0, y);
        r.SizeDelta = new Vector2(300, 50);
        if (typeof(T) == typeof(Button)) o.AddComponent<Image>();
        return o.AddComponent<T>();
    }

    [Fact]
    public void Wasd_arrows_and_shift_walk_and_run_but_not_while_a_field_takes_the_typing()
    {
        var field = Control<InputField>("Name", 0);
        _world.Step(Frame);
        In.SetKey(Key.W, true);
        In.SetKey(Key.Left, true);
        In.SetKey(Key.RightShift, true);
        // Thirty frames are half a second, time for the axes to settle, since the assert wants
        // exactly -1 and 1.
        for (int i = 0; i < 30; i++) _world.Step(Frame);
        Assert.Equal((-1f, 1f, true), (In.Axis("Horizontal"), In.Axis("Vertical"), In.ButtonHeld("Run")));

        field.Focus();
        for (int i = 0; i < 30; i++) _world.Step(Frame);
        Assert.Equal((0f, 0f, false), (In.Axis("Horizontal"), In.Axis("Vertical"), In.ButtonHeld("Run")));
        // The on-screen stick still walks: it is not the keyboard.
        In.SetVirtualAxis("Vertical", 0.8f);
        // Read without a step in between and with the field still focused: the virtual axis shows
        // at once and is not silenced by typing.
        Assert.Equal(0.8f, In.Axis("Vertical"));
    }

    [Fact]
    public void A_key_still_held_from_walking_when_a_field_takes_the_keyboard_types_nothing_until_released()
    {
        var field = Control<InputField>("Name", 0);
        _world.Step(Frame);
        In.SetKey(Key.W, true);
        _world.Step(Frame);
        field.Focus();
        // W went down before the field had focus, so its repeats are dropped. The "a" that follows
        // is accepted with W still down, so the block covers the held key and not the whole
        // keyboard.
        for (int i = 0; i < 5; i++) { In.TypeChar('w'); In.SetKeyRepeat(Key.W); _world.Step(Frame); } // the key's auto-repeat
        In.TypeChar('a');
        _world.Step(Frame);
        Assert.Equal("a", field.Text);
        // Release and new press fall in one frame, and that is enough for the next "w" to count as
        // typed.
        In.SetKey(Key.W, false);
        In.PressKey(Key.W);
        In.TypeChar('w');
        _world.Step(Frame);
        Assert.Equal("aw", field.Text);
    }

    [Fact]
    public void Arrows_taken_for_walking_leave_the_menu_highlight_alone_until_walking_lets_them_go()
    {
        Control<Button>("Top", -100);
        Control<Button>("Bottom", 100);
        _world.Step(Frame);
        string? Press(Key k, bool walking)
        {
            // The claim is renewed before each step that should be covered, as a walking script
            // would do every frame; a frame without it gives the arrows back to the menu.
            if (walking) In.ClaimArrowKeys();
            In.PressKey(k);
            In.SetKey(k, false);
            _world.Step(Frame);
            return UISystem.Of(_world).KeyboardSelection?.SceneObject.Name;
        }
        Assert.Null(Press(Key.Down, walking: true));
        Assert.Null(Press(Key.Down, walking: true));
        _world.Step(Frame); // controls off: nobody claims the arrows any more
        // The first free Down lands on "Top". Had either claimed press moved the highlight, this
        // one would have gone further.
        Assert.Equal("Top", Press(Key.Down, walking: false));
    }
}
