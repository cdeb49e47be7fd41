namespace ClinicRounds.Engine;

/// <summary>How much the renderer spends on looks. The window picks a default that holds the frame rate on the machine.</summary>
public enum GraphicsQuality
{
    /// <summary>No edge smoothing and cheaper lighting: for software renderers and slow machines.</summary>
    Fast,
    /// <summary>4× edge smoothing and the full lighting.</summary>
    Full,
}
