namespace ClinicRounds.Game;

/// <summary>One conversation: who speaks, the sentences in order, its close-up camera and what follows it.</summary>
public class Dialogues
{
    public HumanoidBehavior? Human;
    public bool AtEndDefaultState = true;
    public Dialogue[] dialogue = Array.Empty<Dialogue>();
    public EventHook? DialogueEndEvent;
    public VirtualCamera? Focus;
    public float FiledOfview = 22f;
    public CameraBlend BlendModeStart = new(CameraBlendStyle.EaseInOut, 2f);
    public CameraBlend BlendModeEnd = new(CameraBlendStyle.EaseInOut, 2f);
}
