// Tests share the engine's current host, the singletons, the event table and the data folder.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
