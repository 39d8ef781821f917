// The game's design keeps a few static instances (the menu state, the piano
// player, the singleton holders), so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
