// The engine and the game's services are process-wide singletons; tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
