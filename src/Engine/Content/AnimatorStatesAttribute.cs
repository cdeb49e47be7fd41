namespace ClinicRounds.Engine;

/// <summary>
/// Animator states a script plays by name, so the scene checker can look for them in the controller. On an
/// <see cref="Animator"/> field: states of that animator. On a class: states of the Animator on the script's own
/// object. On a text field with no states listed: the field's value is a state of the Animator on the own object.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = true, Inherited = true)]
public sealed class AnimatorStatesAttribute : Attribute
{
    public string[] States { get; }

    public AnimatorStatesAttribute(params string[] states) => States = states;
}
