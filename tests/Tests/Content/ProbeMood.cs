/*
 * Gives probe scripts an enum field; the checker's message lists these names in this order.
 */
namespace ClinicRounds.Tests.Content;

public enum ProbeMood { Calm, Nervous, Happy }
