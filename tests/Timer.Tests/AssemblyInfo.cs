// Hosts, the clocks, the main thread's context and the schedulers are process-wide: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
