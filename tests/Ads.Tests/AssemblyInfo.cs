// Hosts, singletons, the SDK's simulation and the data folder are process-wide: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
