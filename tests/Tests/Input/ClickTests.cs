/*
 * Puts one button under the pointer, feeds raw window events into the world's input through
 * RaylibHost.FeedEvents, and checks what the next step makes of them: the button's clicks, the
 * press and hold queries, and the ordered event list. Events are fed first and take effect in the
 * World.Step that follows, so everything fed between two steps belongs to one frame. The last test
 * needs no world input; it searches the native library's bytes for the callback functions'
 * symbols.
 */
using System.Numerics;
using ClinicRounds.Backend;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Input;

/// <summary>
/// Clicks shorter than a frame, as a touchpad tap or a fast clicker makes them: the window's callbacks report
/// each transition, and the input layer must hand every one on in order.
/// </summary>
public sealed class ClickTests : IDisposable
{
    const float Frame = 1 / 60f;
    readonly World _world = new(new NullPlatform());
    int _clicks;

    public ClickTests()
    {
        var canvas = new SceneObject("Canvas", _world);
        canvas.AddComponent<Canvas>();
        var o = new SceneObject("Button", _world);
        o.Transform.SetParent(canvas.Transform);
        o.AddComponent<UIRect>().SizeDelta = new Vector2(200, 100);
        o.AddComponent<Button>().OnClick.AddListener(() => _clicks++);
        // The raw mouse events made here carry no position, so the pointer is placed first and one
        // frame runs with it there before any press.
        _world.Input.SetPointer(640, 360);
        _world.Step(Frame);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The 0 is the left button, the one MousePressCount is asked about.
    /// </summary>
    static WindowEvents.Raw Mouse(int action) => new(WindowEvents.Kind.Mouse, 0, action);

    [Fact]
    public void Three_clicks_between_two_frames_are_three_clicks()
    {
        var raw = new List<WindowEvents.Raw>();
        for (int i = 0; i < 3; i++) { raw.Add(Mouse(WindowEvents.Press)); raw.Add(Mouse(WindowEvents.Release)); }
        RaylibHost.FeedEvents(_world.Input, raw.ToArray());
        _world.Step(Frame);

        Assert.Equal(3, _clicks);
        // The count keeps all three presses, while ButtonPressed and ButtonReleased only tell that
        // one happened in the frame. ButtonHeld gives the state after the last event, which is up.
        Assert.Equal(3, _world.Input.MousePressCount(MouseButton.Left));
        Assert.True(_world.Input.ButtonPressed("Fire1"));
        Assert.True(_world.Input.ButtonReleased("Fire1"));
        Assert.False(_world.Input.ButtonHeld("Fire1"));
    }

    [Fact]
    public void A_release_and_a_new_press_in_one_frame_click_once_and_stay_held()
    {
        RaylibHost.FeedEvents(_world.Input, new[] { Mouse(WindowEvents.Press) });
        _world.Step(Frame);
        // The release completes the click begun a frame earlier. The new press starts another,
        // which counts only when its own release arrives, so the total goes from 1 to 2 at the
        // end.
        RaylibHost.FeedEvents(_world.Input, new[] { Mouse(WindowEvents.Release), Mouse(WindowEvents.Press) });
        _world.Step(Frame);
        Assert.Equal(1, _clicks);
        Assert.True(_world.Input.ButtonHeld("Fire1"));
        RaylibHost.FeedEvents(_world.Input, new[] { Mouse(WindowEvents.Release) });
        _world.Step(Frame);
        Assert.Equal(2, _clicks);
    }

    [Fact]
    public void Keys_and_characters_reach_the_frame_in_the_order_typed()
    {
        RaylibHost.FeedEvents(_world.Input, new WindowEvents.Raw[]
        {
            new(WindowEvents.Kind.Char, 'a', WindowEvents.Press),
            new(WindowEvents.Kind.Key, (int)Raylib_cs.KeyboardKey.Backspace, WindowEvents.Press),
            new(WindowEvents.Kind.Key, (int)Raylib_cs.KeyboardKey.Backspace, WindowEvents.Release),
            new(WindowEvents.Kind.Key, (int)Raylib_cs.KeyboardKey.Backspace, WindowEvents.Press),
            new(WindowEvents.Kind.Key, (int)Raylib_cs.KeyboardKey.Backspace, WindowEvents.Repeat),
            new(WindowEvents.Kind.Char, 0x1F600, WindowEvents.Press),
        });
        _world.Step(Frame);
        var seen = new List<string>();
        foreach (var e in _world.Input.Events) seen.Add(e.ToString());
        // Six raw events become seven: 0x1F600 does not fit in one 16-bit char and arrives as the
        // surrogate pair D83D, DE00.
        Assert.Equal(new[] { "Char 'a'", "KeyDown Backspace", "KeyUp Backspace", "KeyDown Backspace", "KeyRepeat Backspace", "Char '\uD83D'", "Char '\uDE00'" }, seen);
        // The repeat is not counted as a press. The second press has no release, so the key is
        // still held.
        Assert.Equal(2, _world.Input.KeyPressCount(Key.Backspace));
        Assert.True(_world.Input.KeyHeld(Key.Backspace));
    }

    [Fact]
    public void The_window_library_shipped_here_lets_its_callbacks_be_found()
    {
        // If a package update strips these, clicks shorter than a frame are lost again: fail here, not in play.
        var lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        var found = NativeSymbols.LocalSymbols(File.ReadAllBytes(lib),
            new[] { "glfwGetCurrentContext", "glfwSetKeyCallback", "glfwSetCharCallback", "glfwSetMouseButtonCallback" }).ToList();
        // All four names must be found, each with a non-zero offset.
        Assert.Equal(4, found.Count);
        Assert.All(found, f => Assert.NotEqual(0UL, f.Offset));
        // Bytes that are no library must give an empty result and not an exception.
        Assert.Empty(NativeSymbols.LocalSymbols(new byte[100], new[] { "glfwSetKeyCallback" }));
    }
}
