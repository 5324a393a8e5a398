// The window and the engine are process-wide: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
