namespace ClinicRounds.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, spread over the next physics step (divided by mass).</summary>
    Force,
    /// <summary>Metres per second squared over the next step, whatever the mass.</summary>
    Acceleration,
    /// <summary>An instant push (divided by mass).</summary>
    Impulse,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
}
