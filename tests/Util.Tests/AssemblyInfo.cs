// Hosts, the resources folder, the current culture and the singletons are process-wide: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
