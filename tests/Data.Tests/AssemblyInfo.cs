// Tests share the engine's current host, the resources folder and the data folder.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
