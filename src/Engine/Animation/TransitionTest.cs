namespace ClinicRounds.Engine;

/// <summary>How a transition compares its parameter with the threshold.</summary>
public enum TransitionTest
{
    /// <summary>The bool is true (or the number is not zero).</summary>
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}
