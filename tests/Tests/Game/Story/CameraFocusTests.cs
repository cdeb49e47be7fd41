/*
 * Runs CameraFocus close-ups in a small rig with a HUD, a controllable player, a camera brain and
 * two virtual cameras. Focus finishes a test's settings with the shared close-up camera and two
 * hooks that write to _seen, then steps two frames; the test starts the close-up and counts
 * frames. Each stage is judged by the close-up camera's state and priority, the HUD and control
 * flags, and the order of notes in _seen. The last test sets a running close-up against a dialogue
 * camera.
 */
using ClinicRounds.Engine;
using ClinicRounds.Game;
using ClinicRounds.Tests.Game.Core;
using Xunit;

namespace ClinicRounds.Tests.Game.Story;

public sealed class CameraFocusTests : IDisposable
{
    readonly GameRig _rig = new();
    readonly UIManager _ui;
    readonly ControllerInputManager _controls;
    readonly CameraBrain _brain;
    readonly VirtualCamera _closeUp;
    readonly SceneObject _player;
    readonly List<string> _seen = new();

    public CameraFocusTests()
    {
        _ui = new SceneObject("HUD", _rig.World).AddComponent<UIManager>();
        _player = new SceneObject("Doctor", _rig.World);
        // The manager holds the player as its Animator; the follow check later compares against
        // this same object's transform.
        _rig.Manager.Player = _player.AddComponent<Animator>();
        _controls = _player.AddComponent<ControllerInputManager>();
        _rig.Manager.Controller = _controls;
        var cam = new SceneObject("Main Camera", _rig.World) { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        _brain = cam.AddComponent<CameraBrain>();
        new SceneObject("CameraManager", _rig.World).AddComponent(new CameraManager { CameraBrain = _brain });
        // No test refers to this camera again; it is the other one the brain can choose when the
        // close-up is off.
        new SceneObject("Wide", _rig.World).AddComponent<VirtualCamera>();
        _closeUp = new SceneObject("Knee", _rig.World).AddComponent<VirtualCamera>();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Start and end write to one shared list, so their order can be compared as well as their
    /// number.
    /// </summary>
    EventHook Note(string what) { var h = new EventHook(); h.AddListener(() => _seen.Add(what)); return h; }

    /// <summary>
    /// Writes the shared camera and hooks over the given settings before attaching them. The two
    /// frames let the script start up, so a test can call Focus on it at once.
    /// </summary>
    CameraFocus Focus(CameraFocus settings)
    {
        settings.VirtualCameraFocus = _closeUp;
        settings.On_VirtualCameraFocus_Start = Note("start");
        settings.On_VirtualCameraFocus_End = Note("end");
        var f = (CameraFocus)new SceneObject("Look", _rig.World).AddComponent(settings);
        _rig.Frames(2);
        return f;
    }

    [Fact]
    public void A_close_up_switches_in_holds_and_ends_by_itself_giving_HUD_and_controls_back()
    {
        var focus = Focus(new CameraFocus { FocusTimer = 1f, StartDelay = 0.2f, BlendModeStart = new(CameraBlendStyle.Cut, 0f), FollowPlayer = true });
        // The camera was created active, so the script itself must have switched it off during
        // those two frames.
        Assert.False(_closeUp.SceneObject.ActiveSelf);
        focus.Focus();
        // Five frames still fall within the 0.2 second start delay; the ten after them go past it.
        _rig.Frames(5);
        Assert.False(_closeUp.SceneObject.ActiveSelf);
        _rig.Frames(10);
        Assert.True(_closeUp.SceneObject.ActiveSelf);
        Assert.Equal(11, _closeUp.Priority);
        Assert.Same(_player.Transform, _closeUp.Follow);
        // Following the player sets Follow only; the aim target stays empty.
        Assert.Null(_closeUp.LookAt);
        Assert.True(_ui.isFocus);
        Assert.False(_controls.CanControl);
        Assert.Equal(new[] { "start" }, _seen);
        Assert.Same(_closeUp, _brain.ActiveVirtualCamera);

        // Sixty more frames outlast the one-second timer, so the end comes with no call from the
        // test.
        _rig.Frames(60);
        Assert.False(_closeUp.SceneObject.ActiveSelf);
        Assert.Equal(0, _closeUp.Priority);
        Assert.Equal(new[] { "start", "end" }, _seen);
        Assert.False(_ui.isFocus);
        Assert.True(_controls.CanControl);
        Assert.Same(focus.BlendModeEnd, _brain.DefaultBlend);
        Assert.True(focus.SceneObject.ActiveSelf, "the automatic end leaves the script's object on");
    }

    [Fact]
    public void A_close_up_asked_for_while_one_runs_runs_beside_it_and_one_begun_again_later_allocates_nothing()
    {
        var focus = Focus(new CameraFocus { FocusTimer = 0.5f, BlendModeStart = new(CameraBlendStyle.Cut, 0f) });
        focus.Focus();
        _rig.Frames(10);
        // The first close-up is still running here. Two starts followed by two ends show that the
        // second call is neither refused nor a restart of the first.
        focus.Focus();
        _rig.Frames(60);
        Assert.Equal(new[] { "start", "start", "end", "end" }, _seen);

        // Clear keeps the list's capacity, which has already held four notes, so the notes of the
        // measured run need not make it grow.
        _seen.Clear();
        Assert.Equal(0, Allocations.Least(() =>
        {
            focus.Focus();
            _rig.Frames(60);
        }));
        // Only the first pair is compared, so the result does not depend on how many times Least
        // runs the action.
        Assert.Equal(new[] { "start", "end" }, _seen.Take(2));
        Assert.False(_closeUp.SceneObject.ActiveSelf);
        Assert.True(_controls.CanControl);
    }

    [Fact]
    public void Without_taking_the_controls_the_close_up_turns_them_on_even_if_they_were_off()
    {
        var focus = Focus(new CameraFocus { FocusTimer = 1f, OffControls = false });
        // The HUD is put into focus beforehand, so finding it out of focus later shows that the
        // close-up cleared it and did not just leave it alone.
        _ui.Focus(true);
        focus.Focus();
        _rig.Frames(3);
        Assert.True(_closeUp.SceneObject.ActiveSelf);
        Assert.False(_ui.isFocus);
        Assert.True(_controls.CanControl);
    }

    [Fact]
    public void Ending_manually_keeps_the_close_up_until_its_end_is_called_which_then_switches_the_object_off()
    {
        var focus = Focus(new CameraFocus { FocusTimer = 0.5f, EndManually = true, EndEventDelay = 0.2f });
        focus.Focus();
        // This is far beyond the half-second timer, so the timer alone must not end a manual
        // close-up.
        _rig.Frames(300);
        Assert.True(_closeUp.SceneObject.ActiveSelf);
        Assert.Equal(11, _closeUp.Priority);
        Assert.Equal(new[] { "start" }, _seen);
        Assert.True(_ui.isFocus);

        focus.FocusEnd();
        // The camera goes off within the call itself, while the end hook, the HUD and the controls
        // are checked only after the 0.2 second end delay has passed.
        Assert.False(_closeUp.SceneObject.ActiveSelf);
        Assert.Equal(0, _closeUp.Priority);
        _rig.Frames(15);
        Assert.Equal(new[] { "start", "end" }, _seen);
        Assert.False(_ui.isFocus);
        Assert.True(_controls.CanControl);
        // Unlike the automatic end, the manual one also switches off the script's own object.
        Assert.False(focus.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_conversation_wins_over_a_running_close_up()
    {
        // Ten seconds keeps the close-up running through the whole test, so it is still there to
        // return to.
        Focus(new CameraFocus { FocusTimer = 10f, BlendModeStart = new(CameraBlendStyle.Cut, 0f) }).Focus();
        var talk = new SceneObject("Talk", _rig.World).AddComponent<VirtualCamera>();
        var manager = new SceneObject("Dialogue", _rig.World).AddComponent<DialogueManager>();
        _rig.Frames(3);
        // Both sides cut, so the brain's choice can be read after two frames with no blend in
        // between. The dialogue has a single sentence, so one DisplayNextSentence ends it and the
        // close-up takes over again.
        manager.StartDialogue(new Dialogues { Focus = talk, BlendModeStart = new(CameraBlendStyle.Cut, 0f), dialogue = new[] { new Dialogue { sentences = "Hi" } } });
        _rig.Frames(2);
        Assert.Same(talk, _brain.ActiveVirtualCamera);
        manager.DisplayNextSentence();
        _rig.Frames(2);
        Assert.Same(_closeUp, _brain.ActiveVirtualCamera);
    }
}
