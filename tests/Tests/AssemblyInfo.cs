// Test classes run side by side: every world owns its services and every test its own log capture. What
// touches the process itself (environment, console, the log file, timing against local servers) is in the
// serial collection below.
[assembly: Xunit.CollectionBehavior(Xunit.CollectionBehavior.CollectionPerClass)]

namespace ClinicRounds.Tests;

/// <summary>Tests that change or depend on the whole process; they run one at a time, after the others.</summary>
[Xunit.CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessCollection { public const string Name = "Process"; }

/// <summary>
/// Tests that count the bytes a steady frame allocates; they run one at a time after the others, as the runtime
/// now and then allocates on a test's thread while the machine is busy with many tests at once.
/// </summary>
[Xunit.CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection { public const string Name = "Allocation counts"; }
