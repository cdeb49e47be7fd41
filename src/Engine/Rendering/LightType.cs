namespace ClinicRounds.Engine;

public enum LightType
{
    /// <summary>Parallel rays along the object's forward axis, like the sun.</summary>
    Directional,
    /// <summary>From the object's position in every direction, fading to nothing at its range.</summary>
    Point,
}
