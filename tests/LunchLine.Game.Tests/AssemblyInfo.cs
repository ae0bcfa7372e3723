// Game tests share the game's static events, holders and singletons: they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
