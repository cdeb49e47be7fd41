/*
 * Drives a FixedTouchField with mouse and finger input through a ToolRig and checks its state
 * after each step. TouchDist is the movement since the previous step, in pixels with y up, and is
 * zero on the frame of the press, so a test sets the input first and then steps once. The field
 * covers the right half of the screen: x 900 is on it, x 200 is not. Each Fingers call replaces
 * the whole set, so leaving a finger out lifts it.
 */
using System.Numerics;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Game.Tools;

public class TouchFieldTests : IDisposable
{
    readonly ToolRig _rig = new();
    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Mouse_press_drag_and_release_give_the_frame_deltas()
    {
        var f = _rig.Field;
        _rig.MouseTo(new Vector2(100 + 800, 200));
        _rig.Step();
        Assert.False(f.Pressed);
        Assert.Equal(Vector2.Zero, f.TouchDist);

        _rig.MouseDown(new Vector2(900, 200));
        _rig.Step();
        Assert.True(f.Pressed);
        // PointerOld is in y-up pixels, although the rig flips y before feeding the input: 200
        // goes in as 720 - 200 = 520 and comes back as 200.
        Assert.Equal(new Vector2(900, 200), f.PointerOld);
        Assert.Equal(Vector2.Zero, f.TouchDist);

        _rig.MouseTo(new Vector2(910, 190));
        _rig.Step();
        Assert.Equal(new Vector2(10, -10), f.TouchDist);

        // A step without movement must bring the delta back to zero and not repeat the last one.
        _rig.Step();
        Assert.Equal(Vector2.Zero, f.TouchDist);

        // Dragging off the field keeps tracking the press.
        _rig.MouseTo(new Vector2(300, 190));
        _rig.Step();
        // 300 - 910 = -610.
        Assert.Equal(new Vector2(-610, 0), f.TouchDist);

        _rig.MouseUp();
        _rig.Step();
        Assert.False(f.Pressed);
        Assert.Equal(Vector2.Zero, f.TouchDist);
    }

    [Fact]
    public void A_press_outside_the_field_is_not_a_press_on_it()
    {
        _rig.MouseDown(ToolRig.OffField);
        _rig.Step();
        // The move matters: a press wrongly taken by the field would show here as a delta of (5,
        // 5).
        _rig.MouseTo(ToolRig.OffField + new Vector2(5, 5));
        _rig.Step();
        Assert.False(_rig.Field.Pressed);
        Assert.Equal(Vector2.Zero, _rig.Field.TouchDist);
    }

    [Fact]
    public void A_finger_tracks_its_own_touch_and_not_the_mouse()
    {
        var f = _rig.Field;
        // The mouse is parked away from the finger. A field that read the mouse would report no
        // movement when the finger goes to (910, 190).
        _rig.MouseTo(new Vector2(50, 50));
        _rig.Fingers((0, new Vector2(900, 200)));
        _rig.Step();
        Assert.True(f.Pressed);

        _rig.Fingers((0, new Vector2(910, 190)));
        _rig.Step();
        Assert.Equal(new Vector2(10, -10), f.TouchDist);

        _rig.Fingers();
        _rig.Step();
        Assert.False(f.Pressed);
        Assert.Equal(Vector2.Zero, f.TouchDist);
    }

    [Fact]
    public void With_two_fingers_the_field_follows_the_one_that_pressed_it_after_the_other_lifts()
    {
        var f = _rig.Field;
        _rig.MouseTo(new Vector2(10, 10));
        // Finger 0 rests off the field; finger 1 presses the field.
        _rig.Fingers((0, ToolRig.OffField), (1, new Vector2(900, 200)));
        _rig.Step();
        Assert.True(f.Pressed);

        _rig.Fingers((0, ToolRig.OffField), (1, new Vector2(905, 200)));
        _rig.Step();
        Assert.Equal(new Vector2(5, 0), f.TouchDist);

        // Finger 0 lifts: finger 1 is now first in the touch list, the lifted one after it for a frame.
        _rig.Fingers((1, new Vector2(910, 203)));
        _rig.Step();
        // The delta is finger 1 against its own last place: 910 - 905 = 5 and 203 - 200 = 3.
        // Matching by list position instead of id would compare two different fingers.
        Assert.Equal(new Vector2(5, 3), f.TouchDist);

        _rig.Fingers((1, new Vector2(910, 213)));
        _rig.Step();
        Assert.Equal(new Vector2(0, 10), f.TouchDist);
        Assert.True(f.Pressed);
    }

    [Fact]
    public void Only_the_pointer_that_holds_the_field_releases_it_and_Reset_clears_it()
    {
        var f = _rig.Field;
        _rig.Fingers((0, new Vector2(900, 200)));
        _rig.Step();
        // A second finger on the field takes the press over.
        _rig.Fingers((0, new Vector2(900, 200)), (1, new Vector2(1000, 300)));
        _rig.Step();
        // Finger 0 lifts, but finger 1 holds the press by now, so this release must be ignored.
        _rig.Fingers((1, new Vector2(1000, 300)));
        _rig.Step();
        Assert.True(f.Pressed);

        _rig.Fingers((1, new Vector2(1000, 320)));
        _rig.Step();
        Assert.Equal(new Vector2(0, 20), f.TouchDist);

        // No lift is fed before the reset, and the step after it must not bring back the press or
        // a delta.
        f.Reset();
        _rig.Step();
        Assert.False(f.Pressed);
        Assert.Equal(Vector2.Zero, f.TouchDist);
    }
}
