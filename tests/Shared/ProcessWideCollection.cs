using Xunit;

namespace Velzo.TestSupport;

/// <summary>
/// Tests that change what belongs to the whole process (the console's writers, environment
/// variables, the log files' folder and clock hooks, the collector's mode) run in this collection:
/// alone, after the tests that run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "process-wide";
}
