namespace ClinicRounds.Engine;

/// <summary>Which way the screen is turned; on the desktop, which side of the window is longer.</summary>
public enum ScreenOrientation { Portrait, Landscape }
