namespace ClinicRounds.Engine;

public enum RigidbodyType2D
{
    /// <summary>Moved by gravity (times its gravity scale) and its velocity.</summary>
    Dynamic,
    /// <summary>Moved by its velocity only.</summary>
    Kinematic,
    /// <summary>Never moved by physics.</summary>
    Static,
}
