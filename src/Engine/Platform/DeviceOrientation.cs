namespace ClinicRounds.Engine;

/// <summary>Which way the screen is held; on the desktop, whether the window is wider than tall.</summary>
public enum DeviceOrientation { Landscape, Portrait }
