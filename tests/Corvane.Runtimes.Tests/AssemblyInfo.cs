// Tests share the engine's static world and the web package's dispatcher, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
