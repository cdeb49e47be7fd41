namespace ClinicRounds.Engine;

/// <summary>Clips the drawing and the pointer hits of everything below it to its own rect.</summary>
public sealed class RectMask : Component { }
