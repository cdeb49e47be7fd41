namespace ClinicRounds.Engine;

/// <summary>How a full-screen ad ended: watched through, closed early, or never shown properly.</summary>
public enum AdResult { Finished, Skipped, Failed }
