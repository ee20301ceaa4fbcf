// Hosts, singletons, the resources folder and the data folder are process-wide: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
