// The game's scripts keep process-wide statics (splash counters, the main-thread queue, the player's
// data), so the game's tests run one at a time; the engine's own state is per host.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
