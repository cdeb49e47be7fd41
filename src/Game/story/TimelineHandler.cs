namespace ClinicRounds.Game;

/// <summary>
/// On the player: while a scripted scene drives the body, takes the animation controller and the foot
/// grounding away from the player's figure, and gives them back afterwards.
/// </summary>
public class TimelineHandler : GameScript
{
    AnimatorController? AnimatorController;
    Animator? m_Animator;
    Grounder? grounder;

    protected override void OnCreate() => Init();

    public void Init()
    {
        m_Animator = GetComponent<Animator>();
        AnimatorController = m_Animator?.Controller;
        grounder = GetComponent<Grounder>();
    }

    public void IsTimeLine(bool timeline)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        if (timeline)
        {
            if (m_Animator != null) m_Animator.Controller = null;
            Log.Info("Null Animator");
        }
        else if (m_Animator != null) m_Animator.Controller = AnimatorController;
        if (grounder != null) grounder.Enabled = !timeline;
    }
}
