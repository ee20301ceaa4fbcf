using System.Runtime.CompilerServices;

// The timer tests tick private schedulers and managers by hand; the benchmark ticks a private scheduler.
[assembly: InternalsVisibleTo("Timer.Tests")]
[assembly: InternalsVisibleTo("TimerBench")]
