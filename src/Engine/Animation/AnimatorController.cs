namespace ClinicRounds.Engine;

/// <summary>A set of named animation states with their default parameters, shared between animators.</summary>
public sealed class AnimatorController : Asset
{
}
