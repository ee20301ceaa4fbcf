// Hosts, clocks and the main thread's context are process-wide: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
