using System.Collections;

namespace ClinicRounds.Game;

/// <summary>
/// Plays conversations in the dialogue box: the speaker's name, one sentence at a time typed out a character per
/// frame, while the conversation's close-up camera takes the view and the HUD and controls are withdrawn.
/// </summary>
public class DialogueManager : SingletonManager<DialogueManager>
{
    public Label? nameText;
    public Label? dialogueText;
    public Animator? DialogueBoxAnimator;

    public Queue<Dialogue>? AllDialogues;
    public VirtualCamera? Focus;
    public UIManager? UI;
    public float filedOfView;
    public bool defaultState;
    public HumanoidBehavior? m_Character;
    public Dialogues? currentDialogue;
    public CameraBlend BlendModeStart = new(CameraBlendStyle.EaseInOut, 2f);
    public CameraBlend BlendModeEnd = new(CameraBlendStyle.EaseInOut, 2f);

    /// <summary>A conversation is open: from a start that found its camera until it closes. Full-screen ads wait for it.</summary>
    public bool IsOpen { get; private set; }

    // One typist and one routine for every sentence, so a new sentence allocates nothing.
    readonly Typist _typist = new();
    Routine? _typing;

    protected override bool InitsAtOwnStart => true;

    protected override void OnCreate()
    {
        base.OnCreate();
        _typing = KeptRoutine();
    }

    public override void Init()
    {
        // Room for a long conversation, so starting one does not grow the queue mid-play.
        AllDialogues = new Queue<Dialogue>(16);
        UI = UIManager.Instance;
    }

    public void StartDialogue(Dialogues dialogues)
    {
        if (dialogues == null || !dialogues.Focus.IsLive())
        {
            Log.Error("There is No Focus For Dialogue");
            return;
        }
        BlendModeStart = dialogues.BlendModeStart;
        BlendModeEnd = dialogues.BlendModeEnd;
        m_Character = dialogues.Human;
        currentDialogue = dialogues;
        Focus = dialogues.Focus;
        filedOfView = dialogues.FiledOfview;
        defaultState = dialogues.AtEndDefaultState;
        Dialoging(true);
        if (nameText != null) nameText.Text = m_Character.IsLive() ? m_Character!.CharacterName : "";
        AllDialogues ??= new Queue<Dialogue>();
        AllDialogues.Clear();
        foreach (var d in dialogues.dialogue ?? Array.Empty<Dialogue>())
            if (d != null) AllDialogues.Enqueue(d);
        SetBrainBlend(BlendModeStart);
        DisplayNextSentence();
    }

    public void DisplayNextSentence()
    {
        // A second click while the box closes, or a delayed continue after the end, would end the conversation
        // again and run its end hook twice.
        if (!IsOpen) return;
        if (AllDialogues == null || AllDialogues.Count == 0)
        {
            if (defaultState && m_Character.IsLive()) m_Character!.SetDefaultState();
            EndDialogue();
            return;
        }
        var dialogue = AllDialogues.Dequeue();
        _displaying = dialogue;
        var typing = TypeSentence(dialogue.sentences ?? "");
        StopAllRoutines();
        _typing = RestartRoutine(_typing, typing);
        if (dialogue.Actions.IsLive()) dialogue.Actions!.SetAction();
        dialogue.TriggerEvents?.Invoke();
    }

    public void EndDialogue()
    {
        SetBrainBlend(BlendModeEnd);
        Dialoging(false);
        currentDialogue?.DialogueEndEvent?.Invoke();
    }

    Dialogue? _displaying;

    /// <summary>
    /// The typewriter: shows the sentence's first character now and one more each frame after. It is the manager's
    /// one typist, begun again on each sentence (the prefixes come from the sentence being displayed when it is that one).
    /// </summary>
    public IEnumerator TypeSentence(string sentence)
    {
        var typed = _displaying != null && ReferenceEquals(_displaying.sentences ?? "", sentence) ? _displaying.Typed() : new Dialogue { sentences = sentence }.Typed();
        _typist.Begin(dialogueText, typed, World?.Clock);
        return _typist;
    }

    /// <summary>Types the sentence a character per frame, and ends the frame after its last.</summary>
    sealed class Typist : IEnumerator
    {
        Label? _label;
        string[] _typed = Array.Empty<string>();
        int _next;
        GameClock? _clock;
        long _shownAt = -1;

        public void Begin(Label? label, string[] typed, GameClock? clock)
        {
            _label = label;
            _typed = typed;
            _next = 0;
            _clock = clock;
            if (_label != null) _label.Text = "";
            Step();
        }

        // A sentence begun mid-frame already showed its first character: the frame's routine pass must not add a second.
        public bool MoveNext()
        {
            if (_clock != null && _clock.FrameCount == _shownAt) return true;
            if (_next >= _typed.Length) return false;
            Step();
            return true;
        }

        void Step()
        {
            _shownAt = _clock?.FrameCount ?? -1;
            if (_next >= _typed.Length) return;
            if (_label != null) _label.Text = _typed[_next];
            _next++;
        }

        public object? Current => null;
        public void Reset() => _next = 0;
    }

    public void Dialoging(bool IsDialoging)
    {
        IsOpen = IsDialoging;
        if (Focus.IsLive())
        {
            Focus!.FieldOfView = filedOfView;
            Focus.SceneObject.SetActive(IsDialoging);
            // Above the close-ups of a camera focus (11), so a conversation wins over one that is running.
            Focus.Priority = IsDialoging ? 20 : 0;
        }
        (UI ?? UIManager.Instance)?.Focus(IsDialoging);
        if (DialogueBoxAnimator != null) DialogueBoxAnimator.SetBool("IsOpen", IsDialoging);
    }

    static void SetBrainBlend(CameraBlend blend)
    {
        if (CameraManager.Instance?.CameraBrain is { } brain && blend != null) brain.DefaultBlend = blend;
    }
}
