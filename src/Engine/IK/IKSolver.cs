namespace ClinicRounds.Engine;

/// <summary>
/// A solver that bends a figure's fresh pose each frame, right after the animators and before the late hooks.
/// Solvers run in stages, whatever order they were enabled in: feet, hands, the look, then fingers.
/// </summary>
public abstract class IKSolver : GameScript
{
    internal const int Stages = 4;
    internal abstract int Stage { get; }
    internal override EnginePass Pass => EnginePass.IK;

    Animator? _animator;

    /// <summary>The figure's animator: on this object or the nearest above it.</summary>
    protected Animator? Animator
    {
        get
        {
            if (_animator is { IsAlive: true }) return _animator;
            return _animator = GetComponent<Animator>() ?? GetComponentInParent<Animator>();
        }
    }

    internal override void ResetForClone()
    {
        base.ResetForClone();
        _animator = null;
    }

    protected Transform? Bone(HumanBone bone) => Animator?.GetBoneTransform(bone);

    internal override void EngineStep() => Solve();

    /// <summary>One solve on this frame's pose.</summary>
    protected abstract void Solve();
}
