// One LuaJIT per process and the engine's static world: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
