namespace ClinicRounds.Engine;

/// <summary>A hand's goal: where to reach (position weight) and how to turn (rotation weight), each 0..1.</summary>
public sealed class IKEffector
{
    public Transform? Target;
    public float PositionWeight;
    public float RotationWeight;
}
