namespace ClinicRounds.Engine;

/// <summary>Banner sizes of the ironSource network (the standard banner is 50 pixels high).</summary>
public enum IronSourceBannerSize { Banner, Large, Rectangle, Smart }
