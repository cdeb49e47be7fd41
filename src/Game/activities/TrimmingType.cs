namespace ClinicRounds.Game;

/// <summary>What the hair trimmer leaves: another style, or no hair at all.</summary>
public enum TrimmingType
{
    Trim = 0,
    Clean = 1,
}
