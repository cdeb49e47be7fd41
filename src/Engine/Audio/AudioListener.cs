namespace ClinicRounds.Engine;

/// <summary>The global listener: one volume over every sound.</summary>
public static class AudioListener
{
    public static float Volume { get; set; } = 1f;
}
