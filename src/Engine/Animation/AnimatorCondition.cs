namespace ClinicRounds.Engine;

/// <summary>One more test a transition needs: every condition must pass.</summary>
public sealed class AnimatorCondition
{
    public string Parameter = "";
    public TransitionTest Test;
    public float Threshold;

    public AnimatorCondition() { }

    public AnimatorCondition(string parameter, TransitionTest test, float threshold = 0f)
    {
        Parameter = parameter;
        Test = test;
        Threshold = threshold;
    }
}
