namespace ClinicRounds.Game;

/// <summary>
/// Puts a figure through its paces for a look at the animations: holds the locomotion parameters where the scene
/// sets them, or plays a list of actions one after the other.
/// </summary>
public class FigureShowcase : GameScript
{
    public float Forward;
    public float Turn;
    /// <summary>Action ids played in turn, each for <see cref="ActionSeconds"/>; empty keeps to locomotion.</summary>
    public List<int> Actions = new();
    public float ActionSeconds = 4f;

    Animator? _animator;
    float _clock;
    int _next;

    protected override void OnStart()
    {
        _animator = GetComponent<Animator>();
        if (Actions.Count > 0) Play(0);
    }

    protected override void OnUpdate()
    {
        if (_animator == null) return;
        float dt = GameTime.deltaTime;
        _animator.SetFloat("Forward", Forward, 0.1f, dt);
        _animator.SetFloat("Turn", Turn, 0.1f, dt);
        if (Actions.Count == 0) return;
        _clock += dt;
        if (_clock >= ActionSeconds) { _clock = 0; Play(_next); }
    }

    void Play(int index)
    {
        _animator!.SetInteger("ActionID", Actions[index]);
        _animator.SetBool("Action", true);
        _next = (index + 1) % Actions.Count;
    }
}
