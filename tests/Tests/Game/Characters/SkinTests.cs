/*
 * Checks that SkinManager hangs copies of template objects on named bones, that the E key stores
 * moved copies' positions as offsets, and that SkinTextureManager changes the material it was
 * given. Figure builds a small skeleton and Prop an inactive template; Add then attaches a manager
 * whose list is already filled. Fitting happens during that attachment, so the copies can be read
 * straight afterwards, and frames are run just for the key test.
 */
using System.Numerics;
using ClinicRounds.Engine;
using ClinicRounds.Game;
using ClinicRounds.Tests.Game.Core;
using Xunit;

namespace ClinicRounds.Tests.Game.Characters;

public sealed class SkinTests : IDisposable
{
    /// <summary>
    /// Fitting and key handling are tested without a GameManager, so they must not depend on its
    /// update lists.
    /// </summary>
    readonly GameRig _rig = new(withManager: false);

    public void Dispose() => _rig.Dispose();

    /// <summary>A figure turned half round, with Hips/Spine/Head and Hips/LeftHand bones.</summary>
    SceneObject Figure()
    {
        var root = new SceneObject("Figure", _rig.World);
        root.Transform.Position = new Vector3(2, 0, 0);
        root.Transform.Rotation = Rotation.Euler(0, 180, 0);
        // Bone offsets add up along the chain: hips at 1, spine 0.3 higher and head 0.5 above that
        // put the head at a height of 1.8.
        var hips = Bone("Hips", root, new Vector3(0, 1, 0));
        Bone("Head", Bone("Spine", hips, new Vector3(0, 0.3f, 0)), new Vector3(0, 0.5f, 0));
        Bone("LeftHand", hips, new Vector3(-0.4f, 0, 0));
        root.AddComponent<Animator>();
        return root;
    }

    SceneObject Bone(string name, SceneObject parent, Vector3 local)
    {
        var bone = new SceneObject(name, _rig.World);
        // The parent is set before the local position and without keeping the world pose, so the
        // given offset is measured in the parent's axes.
        bone.Transform.SetParent(parent.Transform, keepWorld: false);
        bone.Transform.LocalPosition = local;
        return bone;
    }

    /// <summary>
    /// The template sits far away and switched off, so a copy that is active and at its bone must
    /// have got both from the manager, not from the template.
    /// </summary>
    SceneObject Prop(string name, Quaternion rotation)
    {
        var prop = new SceneObject(name, _rig.World);
        prop.Transform.Position = new Vector3(9, 9, 9);
        prop.Transform.Rotation = rotation;
        prop.SetActive(false);
        return prop;
    }

    /// <summary>
    /// Takes a component that is already built, because SkinManager fits its accessories while
    /// being added and its list must be filled by then.
    /// </summary>
    static T Add<T>(SceneObject o, T c) where T : Component => (T)o.AddComponent(c);

    /// <summary>
    /// Positions that pass through rotated parents pick up rounding errors, so exact equality would
    /// be too strict.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{expected} != {actual}");

    [Fact]
    public void Accessories_hang_on_their_bones_at_their_offsets_keeping_their_world_rotation()
    {
        var figure = Figure();
        // The tilt differs from the figure's half turn, so a copy that took over its bone's
        // rotation would fail the check below.
        var tilt = Rotation.Euler(80, 0, 0);
        var hat = Prop("Hat", tilt);
        var board = Prop("Board", Quaternion.Identity);
        var skins = Add(figure, new SkinManager { skins = [
            new Skin { skinName = "hat", skinTemplate = hat, parentBone = "Head", positionOffset = new Vector3(0, 0.2f, 0.1f) },
            new Skin { skinName = "board", skinTemplate = board, parentBone = "LeftHand", positionOffset = new Vector3(0, -0.1f, 0) } ] }).skins;

        var head = figure.Transform.FindDeep("Head")!;
        var copy = skins[0].skin!;
        Assert.NotSame(hat, copy);
        Assert.Same(head, copy.Transform.Parent);
        Assert.Equal(new Vector3(0, 0.2f, 0.1f), copy.Transform.LocalPosition);
        // Turned figure: the offset's +Z points to world −Z.
        AssertNear(new Vector3(2, 2.0f, -0.1f), copy.Transform.Position);
        // A quaternion and its negative describe the same rotation, so the absolute value of the
        // dot product is compared, with 1 meaning equal.
        Assert.True(MathF.Abs(Quaternion.Dot(tilt, copy.Transform.Rotation)) > 0.9999f);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Same(figure.Transform.FindDeep("LeftHand"), skins[1].skin!.Transform.Parent);
        Assert.False(hat.ActiveSelf);
    }

    [Fact]
    public void The_edit_key_copies_nudged_positions_back_into_the_offsets_on_its_frame_only()
    {
        var figure = Figure();
        var skins = Add(figure, new SkinManager { skins = [
            new Skin { skinTemplate = Prop("Hat", Quaternion.Identity), parentBone = "Head", positionOffset = Vector3.Zero },
            new Skin { skinTemplate = Prop("Board", Quaternion.Identity), parentBone = "LeftHand", positionOffset = Vector3.One } ] }).skins;

        skins[0].skin!.Transform.LocalPosition = new Vector3(0, 0.25f, 0.05f);
        // A frame without the key must leave the stored offset alone, even though the copy has
        // already been moved.
        _rig.Frames(1);
        Assert.Equal(Vector3.Zero, skins[0].positionOffset);

        _rig.World.Input.SetKey(Key.E, true);
        _rig.Frames(1);
        // The offsets of both entries are written on the frame the key goes down. The board was
        // not moved, so it gets its old value back.
        Assert.Equal((new Vector3(0, 0.25f, 0.05f), Vector3.One), (skins[0].positionOffset, skins[1].positionOffset));

        // Held down, it does not keep copying.
        skins[0].skin!.Transform.LocalPosition = new Vector3(5, 5, 5);
        _rig.Frames(1);
        _rig.World.Input.SetKey(Key.E, false);
        _rig.Frames(1);
        Assert.Equal(new Vector3(0, 0.25f, 0.05f), skins[0].positionOffset);
    }

    [Fact]
    public void A_missing_bone_or_template_is_named_and_the_other_accessories_are_still_fitted()
    {
        var figure = Figure();
        var skins = Add(figure, new SkinManager { skins = [
            new Skin { skinName = "tail", skinTemplate = Prop("Tail", Quaternion.Identity), parentBone = "Tail" },
            new Skin { skinName = "ghost", parentBone = "Head" },
            new Skin { skinName = "hat", skinTemplate = Prop("Hat", Quaternion.Identity), parentBone = "Head" } ] }).skins;

        // One entry names a bone the figure lacks and one has no template. Both are left with a
        // null skin, while the hat listed after them is still fitted.
        Assert.Equal((false, false, true), (skins[0].skin != null, skins[1].skin != null, skins[2].skin != null));
        // The count is exact: one message for each entry that could not be fitted, naming it.
        Assert.Equal(2, Log.Messages().Count(m => m.Contains("'tail'") || m.Contains("'ghost'")));
    }

    [Fact]
    public void A_texture_swap_changes_the_shared_material()
    {
        // The test keeps this reference, so the checks below prove that the manager changes the
        // material itself and not a copy.
        var skin = new Material("coat") { Texture = "coat-white" };
        var manager = Add(new SceneObject("Wardrobe", _rig.World), new SkinTextureManager { _mat = skin });
        manager.ChangeTexture("coat-blue");
        Assert.Equal("coat-blue", skin.Texture);
        manager.ChangeTexture("");
        Assert.Null(skin.Texture);
    }
}
