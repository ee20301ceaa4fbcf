using System.Runtime.CompilerServices;

// The tests drive the clock and the log writer's internals; the benchmark reads the writer's counters.
[assembly: InternalsVisibleTo("Framework.Tests")]
[assembly: InternalsVisibleTo("LogBench")]
