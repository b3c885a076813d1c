// Game hosts share a process-wide fallback, so host tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
