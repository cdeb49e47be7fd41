namespace ClinicRounds.Game;

/// <summary>
/// After a moment drawn at start (1 to 4 seconds) switches the figure's animator off, so its bodies fall as physics
/// has them: a figure with bones gets its <see cref="LimbBodies"/> here if the scene did not give it any.
/// </summary>
public class RagDoll : GameScript
{
    public float time;
    public float counter;

    Animator? _animator;

    protected override void OnStart()
    {
        time = GameRandom.Range(1f, 4f);
        _animator = GetComponent<Animator>();
        if (_animator?.GetBoneTransform(HumanBone.Hips) != null && GetComponent<LimbBodies>() == null) SceneObject.AddComponent<LimbBodies>();
    }

    protected override void OnUpdate()
    {
        counter += GameTime.deltaTime;
        if (counter > time && _animator != null) _animator.Enabled = false;
    }
}
