/*
 * Checks where the navigation HUD puts a target's marker, text and radar dot. The fixture wires a
 * camera and a separate player transform into the HUD: the view comes from the camera, the
 * distance from the player. A test places targets with `Target` and steps the world, after which
 * the HUD's anchors, dot offsets and texts hold that frame's layout. Anchors are fractions of the
 * HUD's rect with Y growing downwards, so tests multiply by its size to get pixels.
 */
using System.Numerics;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.NavHud;

[Collection(AllocationCollection.Name)]
public sealed class NavigationHudTests : IDisposable
{
    readonly World _world = new(new NullPlatform());
    readonly NavigationHud _hud;
    readonly Camera _camera;
    readonly SceneObject _player;

    public NavigationHudTests()
    {
        var eye = new SceneObject("Eye", _world);
        _camera = eye.AddComponent<Camera>();
        _player = new SceneObject("Player", _world);
        _hud = new SceneObject("Nav", _world).AddComponent<NavigationHud>();
        _hud.PlayerCamera = _camera;
        _hud.PlayerController = _player.Transform;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A `Height` of 0 puts the marker at the object's own position, so the expected projections
    /// need no offset.
    /// </summary>
    NavMarker Target(Vector3 at)
    {
        var o = new SceneObject("Target", _world);
        o.Transform.Position = at;
        return o.AddComponent(new NavMarker { Height = 0 }) as NavMarker ?? throw new InvalidOperationException();
    }

    /// <summary>
    /// Each row gives the target's position, the expected anchor and the expected direction of the
    /// dot. The camera stands at the origin looking along +Z, and the radar's Y also grows
    /// downwards, so a target straight ahead has the direction (0, -1).
    /// </summary>
    [Theory]
    // ahead: on screen where it projects; right and behind: held at the edge on its side (behind: high enough for
    // its text under it); left far away: the radar rim
    [InlineData(0f, 0f, 20f, 0.5f, 0.5f, 0f, -1f)]
    [InlineData(30f, 0f, 1f, 1f, 0.5f, 1f, 0f)]
    [InlineData(0f, 0f, -20f, 0.5f, 0.88f, 0f, 1f)]
    [InlineData(-500f, 0f, 0f, 0f, 0.5f, -1f, 0f)]
    public void Markers_project_onto_the_screen_or_its_edge_and_onto_the_radar(float x, float y, float z, float sx, float sy, float rx, float ry)
    {
        Target(new Vector3(x, y, z));
        _world.Step(0.02f);
        Assert.Equal(1, _hud.ShownCount);
        var a = _hud.MarkerAnchor(0);
        Assert.InRange(a.X, sx - 0.06f, sx + 0.06f);
        Assert.InRange(a.Y, sy - 0.08f, sy + 0.08f);
        // Normalizing leaves only the direction, so near and far targets share one check; the
        // length is checked against the radar's radius below.
        var dot = Vector2.Normalize(_hud.DotOffset(0));
        Assert.InRange(dot.X, rx - 0.05f, rx + 0.05f);
        Assert.InRange(dot.Y, ry - 0.05f, ry + 0.05f);
        Assert.True(_hud.DotOffset(0).Length() <= _hud.RadarSize / 2, "dots stay inside the radar");
    }

    [Fact]
    public void A_marker_above_the_view_stays_below_the_top_bar()
    {
        _hud.TopMargin = 110;
        // 60 up and 20 ahead is about 72 degrees above the horizon, well out of view, so the
        // marker is held at the margin: 110 / 720, about 0.153 of the height.
        Target(new Vector3(0, 60, 20));
        _world.Step(0.02f);
        Assert.InRange(_hud.MarkerAnchor(0).Y, 110f / 720 - 0.01f, 110f / 720 + 0.01f);
    }

    [Fact]
    public void A_marker_reads_its_label_and_distance_and_follows_the_player_without_allocating()
    {
        var m = Target(new Vector3(0, 0, 42.3f));
        m.Label = "Clinic";
        // Counting the 5 m of height would make the distance 42.6, which rounds to 43 instead of
        // 42.
        _player.Transform.Position = new Vector3(0, 5, 0); // height does not count
        _world.Step(0.02f);
        Assert.Equal("Clinic 42 m", _hud.MarkerText(0));
        // The step before this has already built the marker's text once. The counter covers this
        // thread only, and it is read again before the text is compared, so the test's own strings
        // stay out of it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i <= 40; i++)
        {
            _player.Transform.Position = new Vector3(0, 0, i);
            _world.Step(0.02f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("Clinic 2 m", _hud.MarkerText(0));
        // The target is now 942.3 m away, past the largest distance shown, so the text is capped.
        // The empty label leaves no space in front of the number.
        _player.Transform.Position = new Vector3(0, 0, -900);
        m.Label = "";
        _world.Step(0.02f);
        Assert.Equal($"{NavMarker.MaxMetres}+ m", _hud.MarkerText(0));
    }

    [Fact]
    public void A_marker_and_its_text_keep_off_the_radar_and_the_controls_it_is_told_to_avoid()
    {
        var button = new SceneObject("Pedal", _world).AddComponent<UIRect>();
        button.ScreenRect = new RectF(1040, 400, 200, 300);
        _hud.Avoid = new[] { button };
        var m = Target(new Vector3(30, 0, 1)); // off to the right: held at the right edge, mid-height
        m.Label = "Patient";
        _world.Step(0.02f);
        // Mid-height is 360 and the limit works out at 358, so a marker left where the edge puts
        // it would fail; it has to move up.
        Assert.True(_hud.MarkerAnchor(0).Y * 720 < 400 - 17 - 25, $"the text runs onto the pedal: {_hud.MarkerAnchor(0)}");

        m.Transform.Position = new Vector3(9, 3.05f, 10); // projects high up on the right, where the radar is
        _world.Step(0.02f);
        var a = _hud.MarkerAnchor(0) * new Vector2(1280, 720);
        Assert.InRange(a.Y, 150, 190);
        // The radar is placed from the right edge of the screen, so this sum is its left side; the
        // text's reach to the right of the anchor must end before it.
        Assert.True(a.X + 60 < 1280 + _hud.RadarOffset.X - _hud.RadarSize, $"the marker's text covers the radar: {a}");
    }

    [Fact]
    public void Under_a_top_banner_the_marker_still_sits_where_the_view_shows_its_target()
    {
        // The HUD lays out below a 50 px banner: its rect is shorter than the window the view fills.
        _hud.SceneObject.AddComponent<UIRect>().ScreenRect = new RectF(0, 50, 1280, 670);
        var m = Target(new Vector3(0, 2, 20));
        _world.Step(0.02f);
        var s = _camera.WorldToScreenPoint(m.Transform.Position);
        var a = _hud.MarkerAnchor(0);
        // The camera's screen Y counts up from the bottom of the window, hence `720 - s.Y`. The
        // anchor is a fraction of the 670 px rect, which starts 50 px down.
        Assert.Equal(720 - s.Y, 50 + a.Y * 670, 1f);
        Assert.Equal(s.X, a.X * 1280, 1f);
        // Held below the bar along the HUD's top, which starts under the banner.
        m.Transform.Position = new Vector3(0, 60, 20);
        _hud.TopMargin = 110;
        _world.Step(0.02f);
        // The margin counts from the HUD's own top and not the window's: 110 px inside the rect is
        // 160 px down the window.
        Assert.Equal(50 + 110, 50 + _hud.MarkerAnchor(0).Y * 670, 1f);
    }

    [Fact]
    public void The_radar_turns_with_the_view_and_hidden_markers_leave_it()
    {
        var m = Target(new Vector3(0, 0, 20));
        _camera.Transform.Rotation = Rotation.Euler(new Vector3(0, 90, 0)); // looking along +X: the target is to the left
        _world.Step(0.02f);
        Assert.True(_hud.DotOffset(0).X < -10f);
        Assert.Same(_hud, NavigationHud.In(_world));

        m.Shown = false;
        _world.Step(0.02f);
        Assert.Equal(0, _hud.ShownCount);
        // The hidden target's slot can still be asked about; it answers that it is not visible.
        Assert.False(_hud.MarkerVisible(0));

        m.Shown = true;
        // The step that brings the marker back is left out of the measurement, which covers only
        // the 50 unchanged frames after it.
        _world.Step(0.02f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) _world.Step(0.02f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
