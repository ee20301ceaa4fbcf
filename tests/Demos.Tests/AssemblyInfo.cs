// Hosts and singletons are process-wide: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
