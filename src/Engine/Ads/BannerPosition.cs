namespace ClinicRounds.Engine;

/// <summary>Which edge of the window a banner strip sits on.</summary>
public enum BannerPosition { Top, Bottom }
