// Game components share static state (as the game's shared flags do), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
