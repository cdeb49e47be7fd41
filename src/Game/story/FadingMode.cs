namespace ClinicRounds.Game;

/// <summary>Which way a fade goes; the value is the overlay's opacity at its end.</summary>
public enum FadingMode
{
    /// <summary>Clears the overlay: the scene comes into view.</summary>
    FadeOut = 0,
    /// <summary>Makes the overlay opaque: the scene is covered.</summary>
    FadeIn = 1,
}
