/*
 * Plays conversations from a scene written to a temporary folder and checks what the dialogue
 * manager does to the box, camera, speaker, HUD and hooks. The constructor opens the scene and
 * hands its Note script the list that the tests read, so the order of hook calls can be compared.
 * A test starts a talk through its DialogueTrigger, presses on with DisplayNextSentence and steps
 * frames to let the text type. The small accessors look objects up again at each use, so they show
 * the state at that moment.
 */
using ClinicRounds.Engine;
using ClinicRounds.Game;
using Xunit;

namespace ClinicRounds.Tests.Game.Story;

/// <summary>A conversation written in a scene file as designers write one, played through the dialogue manager.</summary>
[Collection(AllocationCollection.Name)]
public sealed class DialogueTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("dialogue-scene").FullName;
    readonly World _world;
    readonly List<string> _seen = new();

    /// <summary>
    /// References are written as an object path from the root, with the component after the hash
    /// sign. Three has hooks on its first and third sentences and at its end, and its FiledOfview
    /// of 25 differs from the 50 of the Talk camera, so a test can tell which one is in force.
    /// Empty has no sentences, Kept has one and leaves the speaker as he is, and Blind has no
    /// Focus.
    /// </summary>
    const string Scene = """
    {
      "format": 1,
      "objects": [
        { "name": "Main Camera", "tag": "MainCamera", "scripts": { "Camera": {}, "CameraBrain": {} } },
        { "name": "Wide", "scripts": { "VirtualCamera": {} } },
        { "name": "Talk", "scripts": { "VirtualCamera": { "FieldOfView": 50 } } },
        { "name": "Managers", "scripts": {
            "GameManager": {},
            "CameraManager": { "CameraBrain": "/Main Camera#CameraBrain" } }, "children": [
          { "name": "Dialogue", "scripts": { "DialogueManager": {
              "nameText": "/HUD/Box/Name#Label", "dialogueText": "/HUD/Box/Sentence#Label", "DialogueBoxAnimator": "/HUD/Box#Animator" } } }
        ] },
        { "name": "HUD", "scripts": { "Canvas": {}, "UIManager": { "ControlsGroup": "/HUD/Controls#CanvasGroup" } }, "children": [
          { "name": "Controls", "scripts": { "UIRect": {}, "CanvasGroup": {} } },
          { "name": "Box", "scripts": { "UIRect": {}, "Animator": {} }, "children": [
            { "name": "Name", "scripts": { "UIRect": {}, "Label": {} } },
            { "name": "Sentence", "scripts": { "UIRect": {}, "Label": {} } } ] }
        ] },
        { "name": "Sam", "scripts": { "HumanoidBehavior": { "CharacterName": "Sam", "DefaultAction": "/Sam/Idle#ActionTrigger" } }, "children": [
          { "name": "Idle", "scripts": { "ActionTrigger": { "Behavior": "/Sam" } } },
          { "name": "Wave", "scripts": { "ActionTrigger": { "Behavior": "/Sam", "ActionToPerform": "GTreet" } } }
        ] },
        { "name": "Talks", "children": [
          { "name": "Three", "scripts": { "DialogueTrigger": { "dialogues": {
              "Human": "/Sam", "Focus": "/Talk", "FiledOfview": 25,
              "dialogue": [
                { "sentences": "Ouch, my knee!", "Actions": "/Sam/Wave#ActionTrigger", "TriggerEvents": [{ "to": "/Notes", "call": "Note.Add", "arg": "first" }] },
                { "sentences": "I fell off my bike." },
                { "sentences": "Can you fix it?", "TriggerEvents": [{ "to": "/Notes", "call": "Note.Add", "arg": "third" }] } ],
              "DialogueEndEvent": [{ "to": "/Notes", "call": "Note.Add", "arg": "end" }] } } } },
          { "name": "Empty", "scripts": { "DialogueTrigger": { "dialogues": {
              "Human": "/Sam", "Focus": "/Talk", "AtEndDefaultState": false,
              "DialogueEndEvent": [{ "to": "/Notes", "call": "Note.Add", "arg": "end" }] } } } },
          { "name": "Kept", "scripts": { "DialogueTrigger": { "dialogues": {
              "Human": "/Sam", "Focus": "/Talk", "AtEndDefaultState": false,
              "dialogue": [ { "sentences": "Bye!", "Actions": "/Sam/Wave#ActionTrigger" } ] } } } },
          { "name": "Blind", "scripts": { "DialogueTrigger": { "dialogues": { "Human": "/Sam", "dialogue": [ { "sentences": "Hello?" } ] } } } }
        ] },
        { "name": "Notes", "scripts": { "Note": {} } }
      ]
    }
    """;

    public DialogueTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        File.WriteAllText(Path.Combine(_root, "scenes", "Talk.scene.json"), Scene);
        Log.ClearCapture();
        _world = new World(new NullPlatform(), new SceneLibrary(_root)) { ParseInBackground = World.ParseInline };
        _world.Clock.MaximumDeltaTime = 1f;
        _world.OpenSceneNow("Talk");
        // Two frames let the scene's scripts start before a test acts. The list is swapped in
        // afterwards, so a hook fired during those frames would write to Note's own list and leave
        // _seen empty.
        Frames(2);
        _world.FindFirst<Note>()!.Seen = _seen;
    }

    public void Dispose()
    {
        // The world goes first, so that it is finished with the folder's content before the folder
        // is deleted.
        _world.Dispose();
        Directory.Delete(_root, true);
    }

    void Frames(int n) { for (int i = 0; i < n; i++) _world.Step(0.02f); }
    /// <summary>
    /// Takes the path without the leading slash that references in the scene text have. A wrong
    /// path fails here with a null reference, while a missing component comes back as null and
    /// fails where it is used.
    /// </summary>
    T On<T>(string path) where T : class => _world.ActiveScene.Find(path)!.GetComponent<T>()!;
    DialogueManager Manager => On<DialogueManager>("Managers/Dialogue");
    string Sentence => On<Label>("HUD/Box/Sentence").Text;
    VirtualCamera Talk => On<VirtualCamera>("Talk");
    bool BoxOpen => On<Animator>("HUD/Box").GetBool("IsOpen");
    ActionTrigger? SamDoing => On<HumanoidBehavior>("Sam").CurrentTrigger;

    void Start(string talk) => On<DialogueTrigger>("Talks/" + talk).TriggerDialogue();

    void TypeOut() => Frames(40);

    [Fact]
    public void The_scene_file_checks_clean_and_the_close_up_waits_switched_off()
    {
        Assert.Empty(SceneChecker.CheckScene("Talk", _root));
        var talk = On<DialogueTrigger>("Talks/Three").dialogues;
        Assert.Equal(3, talk.dialogue.Length);
        Assert.Same(On<ActionTrigger>("Sam/Wave"), talk.dialogue[0].Actions);
        // The scene text says nothing about blending, so this style and the duration below are the
        // defaults of the conversation record.
        Assert.Equal(CameraBlendStyle.EaseInOut, talk.BlendModeStart.Style);
        Assert.Equal(2f, talk.BlendModeEnd.Duration);
        // Nothing in the scene text switches Talk off, so this has happened by the end of the
        // constructor's two frames.
        Assert.False(Talk.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_wrong_reference_inside_a_sentence_names_the_file_object_and_the_sentence()
    {
        // The replacement hits two conversations, Three and Kept. The test reads the first
        // problem, which belongs to Three because it stands earlier in the scene. The broken copy
        // has its own file name, which the message must give.
        File.WriteAllText(Path.Combine(_root, "scenes", "Broken.scene.json"), Scene.Replace("/Sam/Wave#ActionTrigger", "/Sam/Wav#ActionTrigger"));
        var problem = SceneChecker.CheckScene("Broken", _root)[0];
        Assert.Contains("Broken.scene.json", problem);
        Assert.Contains("'Talks/Three'", problem);
        Assert.Contains("DialogueTrigger.dialogues.dialogue[0].Actions", problem);
        Assert.Contains("'Wav'", problem);
    }

    [Fact]
    public void Three_sentences_take_three_presses_and_the_last_closes_and_gives_everything_back()
    {
        Start("Three");
        // From here to the hook check no frame has run: opening the box, raising the camera,
        // naming the speaker, starting his action and firing the first sentence's hook are all
        // done within the call.
        Assert.True(Manager.IsOpen);
        Assert.True(BoxOpen);
        Assert.True(Talk.SceneObject.ActiveSelf);
        Assert.Equal(20, Talk.Priority);
        // The conversation's 25 replaces the camera's own 50.
        Assert.Equal(25f, Talk.FieldOfView);
        Assert.True(On<UIManager>("HUD").isFocus);
        Assert.Equal("Sam", On<Label>("HUD/Box/Name").Text);
        Assert.Same(On<ActionTrigger>("Sam/Wave"), SamDoing);
        Assert.Equal(new[] { "first" }, _seen);
        TypeOut();
        Frames(3);
        Assert.Same(Talk, _world.FindFirst<CameraBrain>()!.ActiveVirtualCamera);

        Manager.DisplayNextSentence();
        TypeOut();
        Assert.Equal("I fell off my bike.", Sentence);
        Manager.DisplayNextSentence();
        TypeOut();
        Assert.Equal("Can you fix it?", Sentence);
        // The second sentence has no hook, so "third" comes straight after "first".
        Assert.Equal(new[] { "first", "third" }, _seen);

        Manager.DisplayNextSentence();
        Assert.False(Manager.IsOpen);
        Assert.False(BoxOpen);
        Assert.False(Talk.SceneObject.ActiveSelf);
        Assert.Equal(0, Talk.Priority);
        Assert.False(On<UIManager>("HUD").isFocus);
        // Three does not mention AtEndDefaultState, so the reset to Sam's DefaultAction at the
        // last press is what happens unless a record turns it off.
        Assert.Same(On<ActionTrigger>("Sam/Idle"), SamDoing);
        Assert.Equal(new[] { "first", "third", "end" }, _seen);

        // A press after the end (a double click on the closing box) does not end it again.
        Manager.DisplayNextSentence();
        Assert.Equal(new[] { "first", "third", "end" }, _seen);
    }

    [Fact]
    public void Typing_shows_a_character_a_frame_and_continue_mid_sentence_starts_the_next_at_once()
    {
        Start("Three");
        Assert.Equal("O", Sentence);
        // One character came with the call and four come with the frames, which makes the five of
        // "Ouch,".
        Frames(4);
        Assert.Equal("Ouch,", Sentence);
        Manager.DisplayNextSentence();
        Assert.Equal("I", Sentence);
        // Far more frames than the new sentence needs. If the typing of the first sentence were
        // still running, its text would show up here.
        Frames(60);
        Assert.Equal("I fell off my bike.", Sentence);
    }

    // A click is handled in the middle of a frame: by a hook before the frame's routines run, or by one after them.
    // Either way the next sentence shows one character that frame and one more each frame after.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Continue_pressed_mid_frame_opens_the_next_sentence_one_character_at_a_time(bool late)
    {
        Start("Three");
        Frames(4);
        var presser = new Presser { Manager = Manager, Late = late };
        new SceneObject("Presser", _world).AddComponent(presser);
        // The presser lives through one frame before it is armed, then PressAt is set to the
        // number of the coming frame so that the press falls inside that step.
        Frames(1);
        presser.PressAt = _world.Clock.FrameCount + 1;
        Frames(1);
        // The press shows "I" itself. Were the typing to advance again in the same frame, this
        // would already read "I " with its space.
        Assert.Equal("I", Sentence);
        Frames(1);
        Assert.Equal("I ", Sentence);
        Frames(2);
        Assert.Equal("I fe", Sentence);
    }

    sealed class Presser : GameScript
    {
        public DialogueManager? Manager;
        public bool Late;
        /// <summary>
        /// No press happens until a test sets a frame number. The test for equality in Press limits
        /// it to that one frame, from either the early or the late hook, depending on Late.
        /// </summary>
        public long PressAt = -1;
        protected internal override void OnUpdate() { if (!Late) Press(); }
        protected internal override void OnLateUpdate() { if (Late) Press(); }
        void Press() { if (World!.Clock.FrameCount == PressAt) Manager!.DisplayNextSentence(); }
    }

    [Fact]
    public void The_next_sentence_is_typed_out_without_allocating()
    {
        Start("Three");
        TypeOut();
        // The 25 frames cover the 18 that the longer remaining sentence needs after its first
        // character. How far the talk gets depends on how often the measured step is run, so
        // either remaining sentence is accepted below.
        Assert.Equal(0, Allocations.Least(() => { Manager.DisplayNextSentence(); Frames(25); }));
        Assert.Contains(Sentence, new[] { "I fell off my bike.", "Can you fix it?" });
    }

    [Fact]
    public void An_empty_conversation_opens_and_closes_in_the_one_call()
    {
        // Sam is put into Wave by hand, because a talk without sentences gives him no action. A
        // reset to Idle at the end would then be visible.
        On<ActionTrigger>("Sam/Wave").SetAction();
        Start("Empty");
        Assert.False(Manager.IsOpen);
        Assert.False(BoxOpen);
        Assert.False(Talk.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "end" }, _seen);
        // Its record says not to reset the speaker.
        Assert.Same(On<ActionTrigger>("Sam/Wave"), SamDoing);
    }

    [Fact]
    public void Without_the_default_state_the_speaker_keeps_the_last_action_and_ending_directly_never_resets()
    {
        Start("Kept");
        // Kept has a single sentence, so the first press already ends it.
        Manager.DisplayNextSentence();
        Assert.False(Manager.IsOpen);
        Assert.Same(On<ActionTrigger>("Sam/Wave"), SamDoing);

        Start("Three");
        // The same talk returns Sam to Idle when its last press closes it. Ending it directly
        // skips that step, so he stays in the Wave that its first sentence started.
        Manager.EndDialogue();
        Assert.False(Manager.IsOpen);
        Assert.Same(On<ActionTrigger>("Sam/Wave"), SamDoing);
    }

    [Fact]
    public void The_name_is_the_one_the_speaker_had_when_the_conversation_started()
    {
        Start("Three");
        // The rename comes while the box is open. Going on to the next sentence must not read the
        // speaker's name again.
        On<HumanoidBehavior>("Sam").CharacterName = "Samuel";
        Manager.DisplayNextSentence();
        Assert.Equal("Sam", On<Label>("HUD/Box/Name").Text);
    }

    [Fact]
    public void A_conversation_without_its_camera_logs_and_changes_nothing()
    {
        // Blind has a speaker and a sentence, so the missing camera is the sole reason for it not
        // to open. The labels must still be empty, which means the refusal comes before anything
        // is written to the box.
        Start("Blind");
        Assert.Contains(Log.Messages(), m => m.Contains("There is No Focus For Dialogue"));
        Assert.False(Manager.IsOpen);
        Assert.False(BoxOpen);
        Assert.Equal("", On<Label>("HUD/Box/Name").Text);
        Assert.Equal("", Sentence);
        Assert.False(On<UIManager>("HUD").isFocus);
    }
}

/// <summary>Writes down what the scene's hooks say, for the tests to read.</summary>
public sealed class Note : GameScript
{
    /// <summary>
    /// Can be replaced from outside, which lets a test put its own list here and keep reading it.
    /// </summary>
    public List<string> Seen = new();
    public void Add(string what) => Seen.Add(what);
}
