using ClinicRounds.Engine;

namespace ClinicRounds.Tests.Content;

/// <summary>Plays "idle" on the Animator of its own object.</summary>
[AnimatorStates("idle")]
public sealed class IdleProbe : GameScript
{
}
