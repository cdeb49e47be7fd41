namespace ClinicRounds.Engine;

/// <summary>Moves from one state (or any, when <see cref="From"/> is empty or "*") to another when a parameter meets its test.</summary>
public sealed class AnimatorTransition
{
    public string From = "";
    public string To = "";
    public string Parameter = "";
    public TransitionTest Test;
    public float Threshold;
    /// <summary>Tests besides <see cref="Parameter"/>'s (which may be left empty); all must pass.</summary>
    public List<AnimatorCondition> Conditions = new();
    /// <summary>Cross-fade length in seconds; 0 switches at once.</summary>
    public float Fade;

    public AnimatorTransition() { }

    public AnimatorTransition(string from, string to, string parameter, TransitionTest test, float threshold = 0f)
    {
        From = from;
        To = to;
        Parameter = parameter;
        Test = test;
        Threshold = threshold;
    }

    internal bool AppliesFrom(string state) => From.Length == 0 || From == "*" || From == state;
}
