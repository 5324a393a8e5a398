// The host keeps process-wide state (facade, controller, AppConst), so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
