namespace ClinicRounds.Game;

/// <summary>
/// Walks its figure after <see cref="target"/> over the navigation grid: the destination is the target's
/// position every frame, also when close (the agent's stopping distance says where it stops), and the animator
/// plays the walk ("walk" = 1) while the target is more than two units away.
/// </summary>
public class AIMovement : GameScript
{
    /// <summary>Beyond this distance the figure plays its walk.</summary>
    public const float WalkDistance = 2f;

    public Transform? target;
    public NavMeshAgent? agent;
    public Animator? animator;

    protected override void OnStart()
    {
        agent = GetComponent<NavMeshAgent>();
        animator = GetComponent<Animator>();
    }

    protected override void OnUpdate()
    {
        if (target == null) return;
        var to = target.Position;
        animator?.SetInteger("walk", System.Numerics.Vector3.Distance(Transform.Position, to) > WalkDistance ? 1 : 0);
        agent?.SetDestination(to);
    }
}
