// The game keeps a few static instances (the store, the sound player, the
// running engine), so the tools' tests, which run the game, go one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
