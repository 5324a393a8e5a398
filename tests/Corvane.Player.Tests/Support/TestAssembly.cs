// The engine and the host keep process-wide state (current loop, scenes, registries): one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
