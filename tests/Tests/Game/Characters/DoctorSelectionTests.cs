/*
 * Checks how DoctorSelection turns the stored DocGender number into a look: animator controller,
 * visible body and character name. A test sets up the preference before adding the component, then
 * runs one frame, in which the choice is applied. Numbers 0 and 1, like a missing key, mean the
 * first doctor, and 2 the second.
 */
using ClinicRounds.Engine;
using ClinicRounds.Game;
using ClinicRounds.Tests.Game.Core;
using Xunit;

namespace ClinicRounds.Tests.Game.Characters;

public sealed class DoctorSelectionTests : IDisposable
{
    readonly GameRig _rig = new(withManager: false);

    public void Dispose() => _rig.Dispose();

    static readonly AnimatorController First = new() { Name = "first" }, Second = new() { Name = "second" }, Own = new() { Name = "own" };

    // null: the key was never written.
    [Theory]
    [InlineData(null, true, false, "first", "Ru Vozidu")]
    [InlineData(0, true, false, "first", "Ru Vozidu")]
    [InlineData(1, true, false, "first", "Ru Vozidu")]
    [InlineData(2, false, true, "second", "Ve Rarud")]
    [InlineData(3, false, false, "own", "unset")]
    [InlineData(-1, false, false, "own", "unset")]
    public void The_stored_choice_dresses_the_doctor(int? stored, bool firstShown, bool secondShown, string controller, string name)
    {
        // For null the key stays absent, and the component is then expected to report 0.
        if (stored is { } value) _rig.World.Prefs.SetInt("DocGender", value);
        var doctor = new SceneObject("Doctor", _rig.World);
        var animator = (Animator)doctor.AddComponent(new Animator { Controller = Own });
        var named = doctor.AddComponent<NamedCharacter>();
        var meshes = new[] { new SceneObject("Body1", _rig.World), new SceneObject("Body2", _rig.World) };
        // Both bodies start hidden, so a visible one was switched on by the component.
        foreach (var m in meshes) { m.Transform.SetParent(doctor.Transform); m.SetActive(false); }
        var selection = (DoctorSelection)doctor.AddComponent(new DoctorSelection { DoctorAvatar = [First, Second], PlayerMeshes = [.. meshes] });

        _rig.Frames(1);

        // For 3 and -1 the animator keeps its own controller, both bodies stay hidden, the name
        // reads "unset" and nothing is logged.
        Assert.Equal((firstShown, secondShown, controller, name, stored ?? 0),
            (meshes[0].ActiveSelf, meshes[1].ActiveSelf, ((AnimatorController)animator.Controller!).Name, named.CharacterName, selection.DoctorChracterSelectionPref));
        Assert.Empty(Log.Messages());
    }

    [Fact]
    public void A_missing_entry_is_named_and_the_rest_still_applies()
    {
        _rig.World.Prefs.SetInt("DocGender", 2);
        var doctor = new SceneObject("Doctor", _rig.World);
        var named = doctor.AddComponent<NamedCharacter>();
        var body = new SceneObject("Body1", _rig.World);
        body.SetActive(false);
        doctor.AddComponent(new DoctorSelection { DoctorAvatar = [First], PlayerMeshes = [body] });

        _rig.Frames(1);

        Assert.False(body.ActiveSelf);
        Assert.Equal("Ve Rarud", named.CharacterName);
        // Choice 2 needs a second entry and both lists hold one, so two messages name it; the
        // first body is no substitute.
        Assert.Equal(2, Log.Messages().Count(m => m.Contains("doctor 2")));
    }
}
