namespace ClinicRounds.Engine;

/// <summary>Helpers for building analytics hit queries.</summary>
public static class MeasurementQuery
{
    /// <summary>
    /// Percent-encodes everything but the unreserved characters A-Z a-z 0-9 - _ . ~ (UTF-8, upper-case hex):
    /// a space becomes %20, never "+". Null reads as empty; a lone surrogate goes out as the replacement character.
    /// </summary>
    public static string Escape(string? value) => string.IsNullOrEmpty(value) ? "" : Uri.EscapeDataString(value);
}
