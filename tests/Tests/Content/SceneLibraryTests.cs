/*
 * Loads the good fixture content through a SceneLibrary into a World and checks what arrives:
 * field values, placement, wired hooks, template copies, name lookup and background loading. The
 * constructor gives each test its own library and world. Tests that look at objects open a scene
 * first, since At searches only the active scene and On goes through At. Input and scene loads are
 * then driven by explicit calls to Step.
 */
using System.Numerics;
using ClinicRounds.Engine;
using Xunit;

namespace ClinicRounds.Tests.Content;

public sealed class SceneLibraryTests : IDisposable
{
    readonly SceneLibrary _library;
    /// <summary>
    /// Kept as one instance so that a test can check by reference that the probe's Sound is this
    /// very clip.
    /// </summary>
    readonly AudioClip _beep = new() { Name = "beep" };
    readonly World _world;

    public SceneLibraryTests()
    {
        // The lookup knows the single name "beep" and answers null for others.
        _library = new(ContentFixtures.Good, n => n == "beep" ? _beep : null);
        _world = new World(new NullPlatform(), _library) { ParseInBackground = World.ParseInline };
    }

    public void Dispose()
    {
        _world.Dispose();
    }

    World Open(string name = "Clinic")
    {
        _world.OpenSceneNow(name);
        return _world;
    }

    /// <summary>
    /// Throws with the path in the message, so a wrong path fails the test by name and not as a
    /// null reference further on.
    /// </summary>
    SceneObject At(string path) => _world.ActiveScene.Find(path) ?? throw new Xunit.Sdk.XunitException($"no object '{path}'");

    T On<T>(string path) where T : class => At(path).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} on '{path}'");

    [Fact]
    public void Fields_of_every_kind_are_read_into_the_script()
    {
        Open();
        var p = On<ContentProbe>("Probe");

        Assert.Equal(7, p.Count);
        Assert.Equal(2.5f, p.Speed);
        Assert.Equal("hello", p.Title);
        Assert.True(p.Flag);
        // Hex alpha 80 is 128, and 128 / 255 is about 0.502. The fraction is written out because
        // the comparison has no tolerance.
        Assert.Equal(new Color(1f, 0f, 0f, 128 / 255f), p.Tint);
        Assert.Equal(new Vector3(1, 2, 3), p.Offset);
        Assert.Equal(ProbeMood.Nervous, p.Mood);
        Assert.Equal(new[] { 1, 2, 3 }, p.Steps);
        Assert.Equal(new[] { "a", "b" }, p.Words);
        Assert.Equal(CameraBlendStyle.Custom, p.Blend.Style);
        Assert.Equal(0.5f, p.Blend.Duration);
        Assert.Equal(new[] { 0f, 1f }, p.Blend.Curve!.Keys.Select(k => k.Value));
        // Looks at an asset and not at the probe: the controller's default must lead to an actual
        // state.
        Assert.Equal("Wave", _library.Assets.Get<AnimatorController>("Nurse")!.Default!.Name);
        // References are compared with Same here and below: a field has to hold the live object of
        // the scene, not an equal copy.
        Assert.Same(At("Room/Lamp"), p.Target);
        Assert.Same(At("Room").Transform, p.Anchor);
        Assert.Same(On<ContentReceiver>("Desk"), p.Receiver);
        Assert.Equal(new[] { On<ContentReceiver>("Desk"), On<ContentReceiver>("Patient1") }, p.Receivers);
        Assert.Same(_library.Assets.Get<Material>("Skin"), p.Skin);
        Assert.Equal(SpriteShape.RoundedRect, p.Icon!.Shape);
        Assert.Equal(12f, p.Icon.CornerRadius);
        Assert.Same(_beep, p.Sound);
        Assert.Equal(4f, p.Secret);
    }

    [Fact]
    public void Objects_get_their_placement_flags_and_the_scene_its_settings()
    {
        Open();
        var room = At("Room");

        Assert.Equal(new Vector3(1, 2, 3), room.Transform.LocalPosition);
        Assert.Equal(90f, room.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2), room.Transform.LocalScale);
        Assert.Equal(3, room.Layer);
        Assert.Equal("Room", room.Tag);
        // Floor is not static itself but counts as static through its parent Room.
        Assert.Equal((true, false, true), (room.IsStatic, At("Room/Floor").IsStatic, At("Room/Floor").IsStaticInHierarchy));
        Assert.Equal(new[] { "Lamp", "Floor" }, room.Transform.Children.Select(c => c.Name));
        // The lamp starts switched off, and the hook test depends on it: there a wired call has to
        // turn it on.
        Assert.False(At("Room/Lamp").ActiveSelf);
        Assert.Equal("floor-1", At("Room/Floor").FileId);
        var floor = On<MeshRenderer>("Room/Floor");
        Assert.Equal(PrimitiveMesh.Plane, floor.Mesh);
        Assert.Same(_library.Assets.Get<Material>("Steel"), floor.SharedMaterial);
        Assert.True(floor.SharedMaterial!.Unlit);
        Assert.False(floor.Enabled);
    }

    [Fact]
    public void Wired_hooks_call_their_operations_with_fixed_and_dynamic_arguments()
    {
        Open();
        var probe = On<ContentProbe>("Probe");
        var desk = On<ContentReceiver>("Desk");

        probe.OnDone.Invoke();
        probe.OnScore.Invoke(7);
        probe.OnScore.Invoke(3);

        Assert.Equal("done", desk.LastText);
        Assert.Same(At("Room/Lamp"), desk.LastObject);
        Assert.Same(probe, desk.LastProbe);
        Assert.True(At("Room/Lamp").ActiveSelf);
        // 7 + 3: the value given to each Invoke reaches the receiver, and the calls wired to
        // OnDone add nothing.
        Assert.Equal(10, desk.Total);
    }

    [Fact]
    public void A_built_button_clicked_with_the_pointer_runs_its_wired_calls()
    {
        Open();
        var input = _world.Input;
        _world.Step(1 / 60f);

        // The button sits in the middle of the 1280×720 window.
        input.SetPointer(640, 360);
        // Press and release each get their own Step, so one frame sees the button down and a later
        // one sees it up.
        input.SetMouseButton(0, true);
        _world.Step(1 / 60f);
        input.SetMouseButton(0, false);
        _world.Step(1 / 60f);

        Assert.Equal(5, On<ContentReceiver>("Desk").Total);
        // The title is switched off by the click, yet Find still reaches it by path.
        Assert.False(At("Canvas/Title").ActiveSelf);
        // Calls naming a property or field set it.
        Assert.Equal("Clicked", On<Label>("Canvas/Title").Text);
        Assert.Equal(new Color(1, 0, 0, 1), On<Label>("Canvas/Title").Color);
        Assert.Equal(SpriteShape.RoundedRect, On<Image>("Canvas/Go").Sprite!.Shape);
    }

    [Fact]
    public void Template_instances_are_separate_copies_with_their_own_overrides_and_wiring()
    {
        Open();
        var first = On<ContentProbe>("Patient1");
        var second = On<ContentProbe>("Patient2");
        // Ward's file sits in templates/rooms/: a subfolder only sorts the files, the name alone finds it.
        var nested = On<ContentProbe>("Ward/Bed1Patient");

        Assert.Equal("first", first.Title);
        Assert.Equal("patient", second.Title);
        Assert.Equal("in ward", nested.Title);
        // A template made of another template with its own overrides.
        Assert.Equal("calm", On<ContentProbe>("Patient3").Title);
        // A reference inside a template must lead to the instance's own part. Patient1 and
        // Patient2 are checked the same way below, since a shared target would make one patient
        // move another's head.
        Assert.Same(At("Patient3/Body/Head"), On<ContentProbe>("Patient3").Target);
        Assert.Equal("Patient", At("Patient2").Tag);
        Assert.Equal(new Vector3(-5, 0, 0), At("Patient2").Transform.LocalPosition);
        Assert.Same(At("Patient1/Body/Head"), first.Target);
        Assert.Same(At("Patient2/Body/Head"), second.Target);
        Assert.Same(On<ContentReceiver>("Patient2"), second.Receiver);

        var head1 = On<MeshRenderer>("Patient1/Body/Head");
        var head2 = On<MeshRenderer>("Patient2/Body/Head");
        // The first head has lost its material and taken a colour, while the second still has
        // Skin: an override on one instance must not reach its sibling.
        Assert.Null(head1.SharedMaterial);
        Assert.Equal(new Color(0, 1, 0, 1), head1.Color);
        Assert.Same(_library.Assets.Get<Material>("Skin"), head2.SharedMaterial);

        first.OnDone.Invoke();
        Assert.Equal(1, On<ContentReceiver>("Patient1").Total);
        Assert.Equal(0, On<ContentReceiver>("Patient2").Total);

        // A copy made by code wires its hooks to its own parts.
        var copy = _world.Instantiate(At("Patient1"));
        copy.GetComponent<ContentProbe>()!.OnDone.Invoke();
        Assert.Equal(2, copy.GetComponent<ContentReceiver>()!.Total); // its copied 1, plus the call
        Assert.Equal(1, On<ContentReceiver>("Patient1").Total);
    }

    [Fact]
    public void Templates_spawn_from_code_alive_and_wired_to_their_own_parts()
    {
        Open("Empty");
        var parent = At("Nothing").Transform;

        // The upper-case spelling shows that template names ignore case. This call hangs the copy
        // under a parent; the next gives a position and leaves it at the scene's root.
        var a = _world.Templates.Instantiate("PATIENT", parent);
        var b = _world.Templates.Instantiate("Patient", new Vector3(3, 0, 0), Quaternion.Identity);

        Assert.Same(parent, a.Transform.Parent);
        Assert.True(a.ActiveInHierarchy);
        // Checked without a Step in between, so the script is already active when Instantiate
        // returns.
        Assert.True(a.GetComponent<ContentProbe>()!.IsActiveAndEnabled);
        Assert.Contains(b, _world.ActiveScene.RootObjects);
        Assert.Equal(new Vector3(3, 0, 0), b.Transform.Position);
        Assert.Same(b.Transform.Find("Body/Head")!.SceneObject, b.GetComponent<ContentProbe>()!.Target);
        // An unknown name throws instead of returning null, and the message repeats the name as it
        // was asked for.
        var e = Assert.Throws<SceneFileException>(() => _world.Templates.Instantiate("Nope"));
        Assert.Equal("no template 'Nope' (no file Nope.template.json in templates/)", e.Message);
    }

    [Fact]
    public void Scene_names_match_without_regard_to_case()
    {
        Assert.True(_library.TryResolve("cLiNiC", out var name));
        // The name comes back in the file's spelling, not the caller's.
        Assert.Equal("Clinic", name);
        // A path is not accepted as a name, even when it ends in the name of a real scene.
        Assert.False(_library.TryResolve("../good/scenes/Clinic", out _));

        _world.LoadScene("CLINIC");
        _world.Step(1 / 60f);

        Assert.Equal("Clinic", _world.ActiveScene.Name);
        Assert.NotNull(_world.ActiveScene.Find("Probe"));
    }

    [Fact]
    public void A_background_load_reports_rising_progress_and_switches_when_done()
    {
        Open("Empty");
        var load = _world.LoadSceneAsync("clinic");
        // The value before the first frame is recorded too, so a drop on that frame would show.
        var seen = new List<float> { load.Progress };
        // The parse runs on the thread pool, which a busy machine may keep waiting longer than a few hundred quick steps.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The time limit turns a load that never finishes into a failed assertion below instead of
        // a hanging run.
        while (!load.IsDone && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            // The old scene stays until the switch.
            Assert.Equal("Empty", _world.ActiveScene.Name);
            // The scene is checked before this call, because the frame that completes the load
            // also makes the switch.
            _world.Step(1 / 60f);
            seen.Add(load.Progress);
            if (!load.IsDone) Thread.Sleep(1);
        }

        Assert.True(load.IsDone);
        Assert.Null(load.Error);
        // Equal to its own sorted copy means that progress never fell; repeats are allowed, as in
        // 0, 0.9, 0.9, 1.
        Assert.Equal(seen.Order(), seen);
        // At least one frame has to show exactly 0.9, so a load may not jump from a lower value
        // straight to 1.
        Assert.Contains(0.9f, seen);
        Assert.Equal(1f, seen[^1]);
        Assert.Equal("Clinic", _world.ActiveScene.Name);
    }

    [Fact]
    public void The_fixture_content_checks_clean()
    {
        // Passing the library and not the folder brings along its clip lookup, the one that knows
        // "beep".
        Assert.Empty(SceneChecker.CheckAll(_library));
    }
}
