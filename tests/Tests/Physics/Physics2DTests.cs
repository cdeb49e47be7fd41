/*
 * Exercises 2D physics through whole world steps: trigger contacts, falling bodies, colliders on
 * UI elements, and point and ray queries. Piece builds objects in world space and UiElement builds
 * them under a canvas, and both attach a ContactLog. Tests compare its events through Take, which
 * also empties the list, so each check covers only the steps since the last one. The world comes
 * from PhysicsFixture, where one Step is a frame with a single physics step.
 */
using System.Numerics;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Physics;

public class Physics2DTests : PhysicsFixture
{

    /// <summary>
    /// Setup runs before the collider is added, so it joins the object with its size already set.
    /// The tag also serves as the log's id, so an event reads as one tag, the kind, then the other
    /// tag.
    /// </summary>
    T Piece<T>(string tag, Vector3 position, Action<T>? setup = null) where T : Collider2D, new()
    {
        var o = new SceneObject(tag + "-piece", World) { Tag = tag };
        o.Transform.Position = position;
        var c = new T();
        setup?.Invoke(c);
        o.AddComponent(c);
        ContactLog.On(o, tag);
        return c;
    }

    [Fact]
    public void A_tool_sweeping_over_pieces_reports_enter_stay_exit_with_the_other_objects_tag()
    {
        var tusor = Piece<BoxCollider2D>("tusor", new Vector3(-5, 0, 0), b => b.Size = new Vector2(1, 0.4f));
        Piece<CircleCollider2D>("Gum", new Vector3(0, 0, 3), c => c.Radius = 0.3f); // depth plays no part
        Step();
        Assert.Empty(ContactLog.Take());

        // The tool now spans x 0.2 to 1.2 and the gum -0.3 to 0.3, so they overlap by 0.1. The
        // first step gives the enters and the second the stays, one for each side.
        tusor.Transform.Position = new Vector3(0.7f, 0, 0);
        Step(2);
        Assert.Equal(new[] { "tusor.enter2D:Gum", "Gum.enter2D:tusor", "tusor.stay2D:Gum", "Gum.stay2D:tusor" }, ContactLog.Take());

        // Turned upright the thin box no longer reaches the piece.
        tusor.Transform.EulerAngles = new Vector3(0, 0, 90);
        // Upright, the tool is 0.4 wide and spans x 0.5 to 0.9, clear of the gum's edge at 0.3.
        Step();
        Assert.Equal(new[] { "tusor.exit2D:Gum", "Gum.exit2D:tusor" }, ContactLog.Take());

        tusor.Transform.EulerAngles = Vector3.Zero;
        Step();
        ContactLog.Take();
        // An inactive object gets no exit of its own; only the piece that is still active hears
        // that the contact ended.
        tusor.SceneObject.SetActive(false);
        Step();
        Assert.Equal(new[] { "Gum.exit2D:tusor" }, ContactLog.Take());
        Assert.Equal(0, PhysicsWorld2D.Of(World).ContactCount);
    }

    [Fact]
    public void A_destroyed_piece_ends_its_contact_and_solid_pairs_report_nothing()
    {
        var brush = Piece<CircleCollider2D>("brush", Vector3.Zero);
        var spot = Piece<CircleCollider2D>("spot", new Vector3(0.5f, 0, 0));
        brush.IsTrigger = false;
        spot.IsTrigger = false;
        Step();
        Assert.Empty(ContactLog.Take());

        // One trigger in a pair is enough for both sides to get events.
        spot.IsTrigger = true;
        Step();
        Assert.Equal(new[] { "brush.enter2D:spot", "spot.enter2D:brush" }, ContactLog.Take());
        GameScript.Destroy(spot.SceneObject);
        // The destroyed piece still takes part in the first step, hence a stay on both sides. In
        // the second it is gone, and only the brush is left to receive the exit.
        Step(2);
        Assert.Equal(new[] { "brush.stay2D:spot", "spot.stay2D:brush", "brush.exit2D:spot" }, ContactLog.Take());
    }

    // gravity scale, body type, expected drop after one second (world units)
    public static TheoryData<float, RigidbodyType2D, float> Falls => new()
    {
        { 0f, RigidbodyType2D.Dynamic, 0f },
        { 1f, RigidbodyType2D.Dynamic, 5.0f },
        { 2f, RigidbodyType2D.Dynamic, 10.0f },
        { 1f, RigidbodyType2D.Kinematic, 0f },
        { 1f, RigidbodyType2D.Static, 0f },
    };

    [Theory, MemberData(nameof(Falls))]
    public void A_2D_body_falls_by_its_gravity_scale(float scale, RigidbodyType2D type, float drop)
    {
        var piece = Piece<CircleCollider2D>("Gum", new Vector3(0, 10, 0));
        var rb = new Rigidbody2D { GravityScale = scale, BodyType = type };
        piece.SceneObject.AddComponent(rb);

        // Fifty steps of 0.02 s make one second. With speed updated before position, the drop at
        // scale 1 is 9.81 × 0.02² × (1 + 2 + … + 50) = 5.003, against 4.905 by the formula, so the
        // drop is compared in whole units.
        Step(50);

        // Stepped motion runs a touch ahead of ½gt².
        Assert.Equal(drop, 10f - piece.Transform.Position.Y, 0);
        // Only a dynamic body gains speed: -19.62 after one second at scale 2, and 0 for the
        // kinematic and static types.
        Assert.Equal(-9.81f * scale * (type == RigidbodyType2D.Dynamic ? 1 : 0), rb.Velocity.Y, 2);
    }

    [Fact]
    public void A_dead_piece_given_gravity_falls_away_from_the_tool_and_the_contact_ends()
    {
        var tusor = Piece<CircleCollider2D>("tusor", Vector3.Zero, c => c.Radius = 0.5f);
        var gum = Piece<CircleCollider2D>("Gum", new Vector3(0.2f, 0, 0), c => c.Radius = 0.2f);
        var rb = new Rigidbody2D { GravityScale = 0 };
        gum.SceneObject.AddComponent(rb);
        Step(10);
        // Without gravity the overlap alone must not push the piece, so its height stays exactly
        // 0.
        Assert.Equal(0.0f, gum.Transform.Position.Y);
        Assert.Contains("tusor.stay2D:Gum", ContactLog.Take());

        rb.GravityScale = 1;
        // Half a second drops the piece by about 1.28, more than the 0.7 that the two radii span
        // together, so the contact has to end.
        Step(25);
        Assert.True(gum.Transform.Position.Y < -1f);
        var events = ContactLog.Take();
        Assert.Contains("tusor.exit2D:Gum", events);
        // The exit must also be the tool's last event, so the contact doesn't open again
        // afterwards.
        Assert.Equal("tusor.exit2D:Gum", events.Last(e => e.StartsWith("tusor")));
        _ = tusor;
    }

    /// <summary>A root canvas and an element under it, laid out once.</summary>
    (Canvas canvas, SceneObject element) UiElement(string tag, Vector2 anchored, Vector2 size)
    {
        var root = new SceneObject("Canvas", World);
        var canvas = root.AddComponent<Canvas>();
        var e = new SceneObject(tag, World) { Tag = tag };
        e.Transform.SetParent(root.Transform, keepWorld: false);
        var rect = e.AddComponent<UIRect>();
        rect.AnchoredPosition = anchored;
        rect.SizeDelta = size;
        ContactLog.On(e, tag);
        return (canvas, e);
    }

    [Fact]
    public void A_UI_collider_sits_at_its_rects_centre_in_screen_pixels_y_up()
    {
        ((NullPlatform)World.Platform).ScreenWidth = 2560;
        ((NullPlatform)World.Platform).ScreenHeight = 1440; // canvas scale 2
        var (_, tooth) = UiElement("Gum", new Vector2(100, -50), new Vector2(40, 40));
        var box = tooth.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(40, 40);
        Step();

        // Centre of the screen (1280, 720) plus (100, -50) reference pixels, y down, doubled: (1480, 620) from the
        // top-left, so (1480, 820) from the bottom-left.
        Assert.Same(box, World.Physics2D.OverlapPoint(new Vector2(1480, 820)));
        // The box is 40 reference pixels wide, 80 on screen, so it reaches 40 from its centre: 39
        // is inside and 41 is outside.
        Assert.Same(box, World.Physics2D.OverlapPoint(new Vector2(1480 + 39, 820 - 39)));
        Assert.Null(World.Physics2D.OverlapPoint(new Vector2(1480 + 41, 820)));
        // This is where the centre would be if y were counted from the top, so a missing flip
        // would show here.
        Assert.Null(World.Physics2D.OverlapPoint(new Vector2(1480, 620)));

        // Offsets are reference pixels too, y up.
        box.Offset = new Vector2(0, 30);
        // An offset of 30 doubles to 60, which puts the box at y 840 to 920; the point at 790
        // below is outside.
        Assert.Same(box, World.Physics2D.OverlapPoint(new Vector2(1480, 820 + 60)));
        Assert.Null(World.Physics2D.OverlapPoint(new Vector2(1480, 820 - 30)));
    }

    [Fact]
    public void A_UI_tool_moved_by_its_script_touches_a_UI_piece_in_the_same_step_and_a_UI_body_falls_down_the_screen()
    {
        var (canvas, gum) = UiElement("Gum", new Vector2(0, 0), new Vector2(30, 30));
        gum.AddComponent(new CircleCollider2D { Radius = 15 });
        // Built by hand because UiElement would make a second canvas, and the tool must share the
        // gum's.
        var tool = new SceneObject("tusor", World) { Tag = "tusor" };
        tool.Transform.SetParent(canvas.Transform, keepWorld: false);
        var toolRect = tool.AddComponent<UIRect>();
        toolRect.AnchoredPosition = new Vector2(300, 0);
        tool.AddComponent(new BoxCollider2D { Size = new Vector2(20, 20) });
        ContactLog.On(tool, "tusor");
        Step();
        Assert.Empty(ContactLog.Take());

        // Moved after the last layout pass (the next one comes after this frame's physics step): the contact
        // uses where the rect is now.
        toolRect.AnchoredPosition = new Vector2(20, 0);
        // At x 20 the tool's left edge is at 10, inside the gum's radius of 15, so they overlap.
        Step();
        Assert.Equal(new[] { "Gum.enter2D:tusor", "tusor.enter2D:Gum" }, ContactLog.Take());

        var rb = new Rigidbody2D();
        gum.AddComponent(rb);
        var before = gum.GetComponent<UIRect>()!.AnchoredPosition;
        Step(50);
        var after = gum.GetComponent<UIRect>()!.AnchoredPosition;
        // Gravity of 9.81 units at 100 reference pixels a unit: about 500 pixels down the screen in a second.
        Assert.Equal(0f, after.X - before.X, 3);
        // AnchoredPosition counts y downwards, so a falling element's value grows.
        Assert.InRange(after.Y - before.Y, 480f, 520f);
        Assert.Contains("Gum.exit2D:tusor", ContactLog.Take());
    }

    [Fact]
    public void Ray_and_point_queries_find_the_nearest_on_the_masked_layers()
    {
        var near = Piece<BoxCollider2D>("near", new Vector3(3, 0, 0), b => b.Size = new Vector2(1, 1));
        var far = Piece<CircleCollider2D>("far", new Vector3(6, 0, 0));
        far.SceneObject.Layer = 4;

        var hit = World.Physics2D.Raycast(Vector2.Zero, Vector2.UnitX);
        Assert.Same(near, hit.Collider);
        // The box is 1 wide and centred at x 3, so the ray meets its face at 2.5, and the normal
        // points back along the ray.
        Assert.Equal(2.5f, hit.Distance, 4);
        Assert.Equal(-Vector2.UnitX, hit.Normal);
        // The mask 1 << 4 lets in layer 4 alone, so the ray passes the nearer box and meets the
        // circle at 6 - 0.5 = 5.5.
        hit = World.Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 100f, 1 << 4);
        Assert.Same(far, hit.Collider);
        Assert.Equal(5.5f, hit.Distance, 4);
        // A length of 2 stops short of the face at 2.5. A miss shows as a hit whose Collider and
        // Transform are null.
        Assert.Null(World.Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 2f).Collider);
        Assert.Null(World.Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX).Transform);

        Assert.Same(near, World.Physics2D.OverlapPoint(new Vector2(3.4f, 0.4f)));
        // Turned by 45 degrees, the box's corner points along x and reaches 3 + 0.707, so 3.68 is
        // inside. The point (3.4, 0.4) is 0.566 from the centre, straight out through a side that
        // is only 0.5 away.
        near.Transform.EulerAngles = new Vector3(0, 0, 45);
        Assert.Null(World.Physics2D.OverlapPoint(new Vector2(3.4f, 0.4f)));
        Assert.Same(near, World.Physics2D.OverlapPoint(new Vector2(3.68f, 0)));
    }
}
