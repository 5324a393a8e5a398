// Builds use the engine's static state (asset kinds, loaded bundles), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
