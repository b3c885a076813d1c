// The engine's fallback host and the app environment are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
