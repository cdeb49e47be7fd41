namespace ClinicRounds.Engine;

/// <summary>How a full-screen ad ended: watched to the end, closed early, or never shown.</summary>
public enum AdResult { Finished, Skipped, Failed }
