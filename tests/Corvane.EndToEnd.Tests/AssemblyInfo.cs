// The host keeps process-wide state (engine, facade, controller, AppConst, data files): one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
