// The SDK's simulation settings and the engine's host are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
