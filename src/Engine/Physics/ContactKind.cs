/*
 * Tells whether a trigger contact is new, lasting or ended.
 */
namespace ClinicRounds.Engine;

internal enum ContactKind { Enter, Stay, Exit }
