/*
 * Checks which way a Raycaster casts, what counts as being on target, and what it remembers
 * between casts. The probe's ray starts at a separate Tip object at the world origin, and tests
 * put named boxes around it and read back the name that was struck. Direction flags are tried in
 * the order Forward, Down, Right. Layer, reach and tag decide whether a hit is on target, but an
 * object with the wrong tag is still recorded and logged.
 */
using System.Numerics;
using ClinicRounds.Engine;
using ClinicRounds.Game;
using Xunit;

namespace ClinicRounds.Tests.Game.Tools;

public class RaycasterTests : IDisposable
{
    readonly World _world = new(new NullPlatform());
    readonly Raycaster _probe;

    public RaycasterTests()
    {
        // The captured log outlives a single test, so old lines must go before a test searches it
        // for a name.
        Log.ClearCapture();
        var tip = new SceneObject("Tip", _world);
        _probe = new SceneObject("Probe", _world).AddComponent<Raycaster>();
        _probe.origin = tip.Transform;
        // All bits set, so no layer is filtered out unless a test narrows the mask.
        _probe.detectableLayers = ~0;
        _probe.detectableTag = "Patient";
    }

    public void Dispose() => _world.Dispose();

    SceneObject Box(string name, Vector3 at, string tag = "Patient", int layer = 0)
    {
        var o = new SceneObject(name, _world) { Tag = tag, Layer = layer };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>();
        return o;
    }

    static string? Struck(in RaycastHit hit) => Raycaster.IsHit(hit) ? hit.Collider!.SceneObject.Name : null;

    [Theory]
    [InlineData(true, true, false, "ahead")]
    [InlineData(false, true, false, "below")]
    [InlineData(false, true, true, "below")]
    [InlineData(false, false, true, "west")]
    public void The_first_direction_flag_set_wins(bool forward, bool down, bool right, string expected)
    {
        // All three boxes stand in every case, so the name returned depends on the flags alone.
        Box("ahead", new Vector3(0, 0, 3));
        Box("below", new Vector3(0, -3, 0));
        Box("west", new Vector3(-3, 0, 0));
        (_probe.Forward, _probe.Down, _probe.Right) = (forward, down, right);
        Assert.Equal(expected, Struck(_probe.CastRay()));
    }

    [Fact]
    public void With_no_flag_set_nothing_is_cast_and_the_last_result_returns()
    {
        Assert.Null(Struck(_probe.CastRay()));
        var box = Box("ahead", new Vector3(0, 0, 3));
        _probe.Forward = true;
        Assert.Equal("ahead", Struck(_probe.CastRay()));
        _probe.Forward = false;
        // With the box moved away a fresh cast ahead would find nothing, so "ahead" can only be
        // the stored result.
        box.Transform.Position = new Vector3(50, 0, 0);
        Assert.Equal("ahead", Struck(_probe.CastRay()));
    }

    [Theory]
    [InlineData(9.4f, 0, "Patient", true)]
    [InlineData(10.6f, 0, "Patient", false)]
    [InlineData(3f, 4, "Patient", false)]
    [InlineData(3f, 0, "Wall", false)]
    public void Only_a_tagged_object_within_reach_on_a_detectable_layer_is_on_target(float z, int layer, string tag, bool onTarget)
    {
        // Clears bit 4 of the mask: layer 4 is ignored and the others still count, which is why
        // the box at z 3 on layer 4 is missed.
        _probe.detectableLayers = ~(1 << 4);
        Box("thing", new Vector3(0, 0, z), tag, layer);
        _probe.Forward = true;
        Assert.Equal(onTarget, Raycaster.IsHit(_probe.CastRay()));
    }

    [Fact]
    public void The_right_hand_probe_runs_along_world_minus_x_and_records_any_object_it_strikes()
    {
        _probe.origin!.Rotation = Rotation.Euler(0, 90, 0);
        // The origin's own left now points along +Z: a box there must not be struck.
        Box("own left", new Vector3(0, 0, 3));
        Box("Shelf", new Vector3(-3, 0, 0), tag: "Wall");
        _probe.Right = true;
        var hit = _probe.CastRay();
        // "Wall" is not the wanted tag, so this is no hit, yet Temp and the log below still name
        // the shelf.
        Assert.False(Raycaster.IsHit(hit));
        Assert.Equal("Shelf", _probe.Temp?.Name);
        Assert.Contains("Shelf", Log.Messages());
    }
}
